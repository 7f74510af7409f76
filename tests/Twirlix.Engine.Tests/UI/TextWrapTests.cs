/*
 * Tests how text is fitted into limited room, in two stages. TextWrap.Wrap is called directly with
 * a made-up measure, so the expected breaks can be counted by hand. Then a whole Text goes through
 * FixedWidthTextLayout, and the quads it produces are held against the text's rectangle, with no
 * exact font size or line break expected.
 */
using System.Text;
using Twirlix.Engine.UI;

namespace Twirlix.Engine.Tests.UI;

public class TextWrapTests
{
    // One unit a narrow character, two a wide one: a room of 10 holds ten letters or five ideographs.
    private static float Advance(Rune rune) => rune.Value >= 0x2E80 ? 2f : 1f;

    /// <summary>
    /// A wide colon may not open a line: five ideographs use up the 10 units, so the fifth moves
    /// down with the colon and the first line keeps four. Spaces at a break are dropped, all four
    /// of them in the "wide" row, and a word longer than the room is cut after ten letters.
    /// </summary>
    [Theory]
    [InlineData("short", "short")]
    [InlineData("exactly 10", "exactly 10")]
    [InlineData("one two three four", "one two\nthree four")]
    [InlineData("wide    gap here", "wide\ngap here")]
    [InlineData("abcdefghijklmno", "abcdefghij\nklmno")]
    [InlineData("kept\nbreaks and more", "kept\nbreaks and\nmore")]
    [InlineData("一二三四五六七", "一二三四五\n六七")]
    [InlineData("一二三四：五六", "一二三四：\n五六")]
    [InlineData("一二三四五：六", "一二三四\n五：六")]
    [InlineData("ab 一二三四五", "ab 一二三\n四五")]
    [InlineData("最佳 12345678转", "最佳\n12345678转")]
    [InlineData("", "")]
    [InlineData("\n", "\n")]
    public void A_line_wider_than_the_room_breaks_at_a_space_or_between_wide_characters(string value, string wrapped)
    {
        Assert.Equal(wrapped, TextWrap.Wrap(value, 10f, Advance));
    }

    [Fact]
    public void A_wrapping_text_too_tall_for_its_box_is_drawn_smaller_until_its_lines_fit()
    {
        var fx = new EngineFixture();
        var text = fx.Scene.CreateObject<Text>("Sentence");
        text.Rect.Size = new System.Numerics.Vector2(100f, 40f);
        text.FontSize = 20f;
        text.LineSpacing = 1f;
        text.Wraps = true;
        text.Value = "a sentence far too long to stand in two lines of this box";
        var quads = new List<UIVertex>();

        new FixedWidthTextLayout().Layout(text, text.Rect, quads);

        // Min and Max throw on an empty list, so there must be quads before the bounds can be
        // checked.
        Assert.NotEmpty(quads);
        Assert.InRange(quads.Min(v => v.Position.X), text.Rect.Min.X, text.Rect.Max.X);
        Assert.InRange(quads.Max(v => v.Position.X), text.Rect.Min.X, text.Rect.Max.X);
        Assert.InRange(quads.Min(v => v.Position.Y), text.Rect.Min.Y, text.Rect.Max.Y);
        Assert.InRange(quads.Max(v => v.Position.Y), text.Rect.Min.Y, text.Rect.Max.Y);
    }
}
