namespace Twirlix.Engine.UI;

/// <summary>A text element: its lines are laid out as glyph quads by the host's font.</summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private float _fontSize = 32f;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (!string.Equals(_value, value, StringComparison.Ordinal))
            {
                _value = value;
                SetDirty();
            }
        }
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
        if (_value.Length > 0)
        {
            layout.Layout(this, Rect, output);
        }
    }
}
