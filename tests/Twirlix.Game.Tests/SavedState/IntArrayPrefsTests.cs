/*
 * Pins the stored form of an int array under one preference key, from both sides. Each case either
 * saves an array and looks at the raw string in a MemoryPreferenceStore, or plants a raw string
 * and loads it, so SaveIntArray and LoadIntArray are held to the same text. The remaining cases
 * cover a missing key, an empty array and a store whose writes throw.
 */
using Twirlix.Engine.Storage;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Tests.SavedState;

public class IntArrayPrefsTests
{
    [Theory]
    [InlineData(new[] { 738885 }, "738885")]
    [InlineData(new[] { 738885, 738886, 738886 }, "738885|738886|738886")]
    [InlineData(new[] { 0, -5, 7 }, "0|-5|7")]
    [InlineData(new[] { int.MinValue, int.MaxValue }, "-2147483648|2147483647")]
    public void Arrays_are_saved_as_plain_decimals_joined_by_bars_and_read_back(int[] values, string text)
    {
        var store = new MemoryPreferenceStore();

        Assert.True(IntArrayPrefs.SaveIntArray(store, "K", values));

        Assert.Equal(text, store.GetString("K"));
        Assert.Equal(values, IntArrayPrefs.LoadIntArray(store, "K"));
    }

    /// <summary>
    /// Each piece between bars is trimmed and parsed by itself: "\t1 | +2|-0" splits into 1, +2 and
    /// -0 and gives 1, 2, 0. Leading zeros do not change the value.
    /// </summary>
    [Theory]
    [InlineData("738885|738886", new[] { 738885, 738886 })]
    [InlineData("-5", new[] { -5 })]
    [InlineData(" 7 ", new[] { 7 })]
    [InlineData("\t1 | +2|-0", new[] { 1, 2, 0 })]
    [InlineData("007", new[] { 7 })]
    public void Reading_takes_an_optional_sign_and_ignores_surrounding_white_space(string text, int[] expected)
    {
        var store = new MemoryPreferenceStore();
        store.SetString("K", text);

        Assert.Equal(expected, IntArrayPrefs.LoadIntArray(store, "K"));
    }

    /// <summary>
    /// One bad piece throws and no partial array comes back. The two long numbers lie one past
    /// int.MaxValue and one below int.MinValue. An empty stored string throws too, unlike a missing
    /// key, which reads as an empty array.
    /// </summary>
    [Theory]
    [InlineData("1||2")]
    [InlineData("")]
    [InlineData("|1")]
    [InlineData("1|")]
    [InlineData("abc")]
    [InlineData("1|x|3")]
    [InlineData("1 2")]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("1.5")]
    [InlineData("+-1")]
    [InlineData("١٢")]
    public void A_piece_that_is_not_a_32_bit_integer_fails_the_whole_read(string text)
    {
        var store = new MemoryPreferenceStore();
        store.SetString("K", text);

        Assert.Throws<FormatException>(() => IntArrayPrefs.LoadIntArray(store, "K"));
    }

    [Fact]
    public void An_absent_key_reads_as_an_empty_array_and_an_empty_array_is_never_written()
    {
        var store = new MemoryPreferenceStore();
        Assert.Empty(IntArrayPrefs.LoadIntArray(store, "K"));

        Assert.False(IntArrayPrefs.SaveIntArray(store, "K", []));
        Assert.False(store.HasKey("K"));

        // A value is planted first to show that the refused save leaves the old array in place
        // instead of clearing it.
        store.SetString("K", "4|5");
        Assert.False(IntArrayPrefs.SaveIntArray(store, "K", []));
        Assert.Equal("4|5", store.GetString("K"));
    }

    [Fact]
    public void A_store_that_refuses_the_write_makes_saving_return_false()
    {
        Assert.False(IntArrayPrefs.SaveIntArray(new RefusingStore(), "K", [1, 2]));
    }

    /// <summary>
    /// Reads answer with the caller's default and writes throw IOException, which SaveIntArray has
    /// to turn into false rather than let through.
    /// </summary>
    private sealed class RefusingStore : IPreferenceStore
    {
        public int GetInt(string key, int defaultValue = 0) => defaultValue;

        public float GetFloat(string key, float defaultValue = 0f) => defaultValue;

        public string GetString(string key, string defaultValue = "") => defaultValue;

        public void SetInt(string key, int value) => throw new IOException("disk full");

        public void SetFloat(string key, float value) => throw new IOException("disk full");

        public void SetString(string key, string value) => throw new IOException("disk full");

        public bool HasKey(string key) => false;
    }
}
