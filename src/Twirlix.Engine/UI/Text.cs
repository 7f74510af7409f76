using Twirlix.Engine.Scene;

namespace Twirlix.Engine.UI;

/// <summary>A text element: its lines are laid out as glyph quads by the host's font.</summary>
public sealed class Text : Graphic
{
    // Null while the text lives only in _chars, as SetNumber leaves it: a string is made when someone asks.
    private string? _value = "";
    private char[] _chars = [];
    private int _length;
    private float _fontSize = 32f;

    // Room for any int with a short label around it.
    private const int MinBuffer = 32;

    public string Value
    {
        get => _value ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (!Chars.SequenceEqual(value))
            {
                _value = value;
                SetDirty();
            }
        }
    }

    /// <summary>The characters shown, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => _value is not null ? _value.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>
    /// Shows an integer in plain decimal form followed by <paramref name="suffix"/>. A counter that changes every
    /// few frames then allocates nothing: the characters go into a buffer kept by the text.
    /// </summary>
    public void SetNumber(int value, string suffix) => SetNumber("", value, suffix);

    /// <summary>As <see cref="SetNumber(int, string)"/>, with <paramref name="prefix"/> in front of the number.</summary>
    public void SetNumber(string prefix, int value, string suffix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(suffix);
        int needed = prefix.Length + 11 + suffix.Length;
        Span<char> scratch = needed <= 64 ? stackalloc char[64] : new char[needed];
        prefix.AsSpan().CopyTo(scratch);
        value.TryFormat(scratch[prefix.Length..], out int digits, provider: System.Globalization.CultureInfo.InvariantCulture);
        int length = prefix.Length + digits;
        suffix.AsSpan().CopyTo(scratch[length..]);
        SetChars(scratch[..(length + suffix.Length)]);
    }

    /// <summary>
    /// Shows these characters, copied into a buffer kept by the text, so a text rewritten often allocates nothing
    /// once its buffer is big enough. Nothing changes when they are what is shown already.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (Chars.SequenceEqual(chars))
        {
            return;
        }

        if (_chars.Length < chars.Length)
        {
            _chars = new char[Math.Max(chars.Length, MinBuffer)];
            // A glyph is a quad of six vertices: room for the buffer's worth keeps a longer number from growing the mesh.
            ReserveMesh(_chars.Length * 6);
        }

        chars.CopyTo(_chars);
        _length = chars.Length;
        _value = null;
        SetDirty();
    }

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = value;
            SetDirty();
        }
    }

    private bool _fitsWidth;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public TextVerticalAlign VerticalAlignment { get; set; } = TextVerticalAlign.Middle;

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>
    /// A line wider than the text's rectangle is drawn smaller, just as wide as the rectangle, so a number that has
    /// grown stays in its box instead of running into its neighbours.
    /// </summary>
    public bool FitsWidth
    {
        get => _fitsWidth;
        set
        {
            _fitsWidth = value;
            SetDirty();
        }
    }

    private bool _wraps;

    /// <summary>
    /// A line wider than the text's rectangle is broken, at a space or between wide characters, and lines that then
    /// stand taller than the rectangle are drawn smaller: a sentence stays inside its box in every language.
    /// </summary>
    public bool Wraps
    {
        get => _wraps;
        set
        {
            _wraps = value;
            SetDirty();
        }
    }

    /// <summary>An outline drawn behind the glyphs, or none when alpha is 0.</summary>
    public Color Outline { get; set; } = Color.Clear;

    protected override void Populate(List<UIVertex> output, ITextLayout layout)
    {
        if (!Chars.IsEmpty)
        {
            layout.Layout(this, Rect, output);
        }
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // The copy writes its numbers into a buffer of its own.
        _chars = (char[])_chars.Clone();
        ReserveMesh(_chars.Length * 6);
    }
}
