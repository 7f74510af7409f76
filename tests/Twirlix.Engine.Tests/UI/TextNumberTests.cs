/*
 * Checks that a text shows numbers correctly and raises Version only when the shown characters
 * change. SetNumber, SetChars and Value all write the same content, so the tests mix them and read
 * it back through Value as a string or Chars as characters.
 */
using System.Globalization;
using Twirlix.Engine.UI;

namespace Twirlix.Engine.Tests.UI;

public class TextNumberTests
{
    private static Text NewText(EngineFixture fx) => fx.Scene.CreateObject<Text>("Label");

    /// <summary>
    /// The last case comes to 70 + 11 + 9 = 90 characters, with int.MinValue the longest decimal
    /// form an int can have.
    /// </summary>
    [Theory]
    [InlineData("", 0, "转")]
    [InlineData("", 7, " /分")]
    [InlineData("", -42, "")]
    [InlineData("", int.MaxValue, "转")]
    [InlineData("", int.MinValue, " /分")]
    [InlineData("向左滑动: ", 10, "")]
    [InlineData("向左滑动: ", -3, "!")]
    [InlineData("a prefix long enough that the number no longer fits the stack buffer: ", int.MinValue, " and more")]
    public void A_number_reads_as_its_prefix_its_plain_decimal_form_and_the_suffix(string prefix, int value, string suffix)
    {
        var text = NewText(new EngineFixture());

        if (prefix.Length == 0)
        {
            text.SetNumber(value, suffix);
        }
        else
        {
            text.SetNumber(prefix, value, suffix);
        }

        string expected = prefix + value.ToString(CultureInfo.InvariantCulture) + suffix;
        Assert.Equal(expected, text.Value);
        Assert.Equal(expected, text.Chars.ToString());
    }

    [Fact]
    public void Only_a_changed_number_calls_for_a_new_mesh_and_a_long_suffix_still_fits()
    {
        var text = NewText(new EngineFixture());
        string longSuffix = new('x', 100);
        text.SetNumber(12, "转");
        int version = text.Version;

        text.SetNumber(12, "转");
        Assert.Equal(version, text.Version);
        // Setting the same characters as a string counts as no change either, though a number
        // produced them before.
        text.Value = "12转";
        Assert.Equal(version, text.Version);

        text.SetNumber(13, "转");
        Assert.Equal(version + 1, text.Version);
        Assert.Equal("13转", text.Value);

        text.SetNumber(5, longSuffix);
        Assert.Equal("5" + longSuffix, text.Value);
        text.Value = "plain";
        Assert.Equal("plain", text.Chars.ToString());
        text.SetNumber(1234567, "");
        Assert.Equal("1234567", text.Value);

        // Read again because the calls since the first reading have moved it.
        version = text.Version;
        text.SetChars("1234567");
        Assert.Equal(version, text.Version);
        string longer = new('y', 70);
        text.SetChars(longer);
        Assert.Equal((version + 1, longer), (text.Version, text.Value));
        // Going from 70 characters to one shows that nothing of the longer text is left behind.
        text.SetChars("3");
        Assert.Equal("3", text.Value);
    }

    [Fact]
    public void A_copied_text_keeps_its_own_number()
    {
        var fx = new EngineFixture();
        var text = NewText(fx);
        text.SetNumber(100, "转");
        var copy = fx.Scene.Instantiate(text.GameObject, null).GetComponent<Text>()!;

        // 999 is as long as 100, so if the two texts shared a character buffer the original would
        // now read 999转.
        copy.SetNumber(999, "转");

        Assert.Equal("100转", text.Chars.ToString());
        Assert.Equal("999转", copy.Value);
    }
}
