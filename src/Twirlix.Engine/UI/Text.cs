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
    public void SetNumber(int value, string suffix)
    {
        ArgumentNullException.ThrowIfNull(suffix);
        int needed = 11 + suffix.Length;
        Span<char> scratch = needed <= 64 ? stackalloc char[64] : new char[needed];
        value.TryFormat(scratch, out int length, provider: System.Globalization.CultureInfo.InvariantCulture);
        suffix.AsSpan().CopyTo(scratch[length..]);
        length += suffix.Length;
        if (Chars.SequenceEqual(scratch[..length]))
        {
            return;
        }

        if (_chars.Length < length)
        {
            _chars = new char[Math.Max(length, 32)];
        }

        scratch[..length].CopyTo(_chars);
        _length = length;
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

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public TextVerticalAlign VerticalAlignment { get; set; } = TextVerticalAlign.Middle;

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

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
    }
}
