namespace Twirlix.Engine.UI;

/// <summary>Turns a text into glyph quads in the text's own space; the host supplies it from its font.</summary>
public interface ITextLayout
{
    /// <summary>Appends six vertices per visible glyph, coloured with the text's colour.</summary>
    void Layout(Text text, RectPlacement rect, List<UIVertex> output);
}
