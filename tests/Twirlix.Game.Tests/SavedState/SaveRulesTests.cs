/*
 * Checks how saved preferences that no real play could produce are brought back to usable values.
 * SaveRules.Check takes a dictionary of saved values, a clock time and a time zone and returns the
 * adjustments needed, and SaveRules.Applied turns those into mended values. The first three tests
 * call these rules on plain dictionaries with a fixed clock, and the last starts a whole game on a
 * bad store to see the same mending reach the store, the running game and the log.
 */
using Twirlix.Engine.Storage;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Tests.SavedState;

public class SaveRulesTests
{
    private static readonly DateTime Now = new(2025, 3, 14, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// Each row holds a key, the bad saved value and the mended number as text. Negative numbers
    /// rise to 0, 12.75 rounds to 13 and infinity stops at int.MaxValue. The text "1200" keeps its
    /// number but still counts as an adjustment, because the stored type has to become Int.
    /// </summary>
    public static TheoryData<string, PreferenceValue, string> OutOfReach() => new()
    {
        { "COINS", PreferenceValue.OfInt(-5), "0" },
        { "COINS", PreferenceValue.OfText("1200"), "1200" },
        { "COINS", PreferenceValue.OfText("many"), "0" },
        { "COINS", PreferenceValue.OfFloat(12.75f), "13" },
        { "COINS", PreferenceValue.OfFloat(float.PositiveInfinity), "2147483647" },
        { "MULTIPLIER", PreferenceValue.OfInt(-3), "0" },
        { "MULTIPLIER", PreferenceValue.OfInt(40), "27" },
        { "BESTSPINAMOUNT", PreferenceValue.OfInt(-1), "0" },
        { "SPEEDLEVEL", PreferenceValue.OfInt(46341), "755" },
        { "GREASELEVEL", PreferenceValue.OfInt(800_000_000), "8461" },
        { "RESTLESSLEVEL", PreferenceValue.OfInt(-2), "0" },
    };

    [Theory]
    [MemberData(nameof(OutOfReach))]
    public void A_value_no_play_can_make_is_brought_to_the_nearest_sound_one_and_the_rest_kept(string key, PreferenceValue value, string sound)
    {
        var values = new Dictionary<string, PreferenceValue>
        {
            [key] = value,
            ["SPINNERLEVEL"] = PreferenceValue.OfInt(3),
            ["SOMETHINGELSE"] = PreferenceValue.OfText("kept"),
        };

        // Single also proves that the sound SPINNERLEVEL and the unknown key draw no adjustment of
        // their own.
        SaveAdjustment adjustment = Assert.Single(SaveRules.Check(values, Now, TimeZoneInfo.Utc));
        Dictionary<string, PreferenceValue> mended = SaveRules.Applied(values, [adjustment]);

        // adjustment.Now is the mended value as text, not a time; the next line parses it to
        // compare with the stored integer.
        Assert.Equal((key, sound), (adjustment.Key, adjustment.Now));
        Assert.Equal(int.Parse(sound, System.Globalization.CultureInfo.InvariantCulture), mended[key].IntValue);
        Assert.Equal(PreferenceType.Int, mended[key].Type);
        Assert.Equal(values["SPINNERLEVEL"], mended["SPINNERLEVEL"]);
        Assert.Equal(values["SOMETHINGELSE"], mended["SOMETHINGELSE"]);
    }

    /// <summary>
    /// The cases are nine minutes behind, 30 seconds ahead, two minutes ahead and 400 days ahead. A
    /// small lead is tolerated, so the limit lies somewhere from 30 to 120 seconds.
    /// </summary>
    [Theory]
    [InlineData(-9 * 60, false)]
    [InlineData(30, false)]
    [InlineData(2 * 60, true)]
    [InlineData(400L * 24 * 3600, true)]
    public void An_exit_time_ahead_of_the_clock_becomes_now(long secondsAhead, bool mended)
    {
        // The zero offset matches the UTC zone given to Check; a mismatch would shift the lead
        // being tested.
        string saved = ExitTimeText.Format(Now.AddSeconds(secondsAhead), TimeSpan.Zero);
        var values = new Dictionary<string, PreferenceValue> { ["EXITDATETIME"] = PreferenceValue.OfText(saved) };

        List<SaveAdjustment> adjustments = SaveRules.Check(values, Now, TimeZoneInfo.Utc);

        Assert.Equal(mended, adjustments.Count == 1);
        if (mended)
        {
            Assert.Equal(ExitTimeText.Format(Now, TimeSpan.Zero), adjustments[0].Now);
        }
    }

    [Fact]
    public void Sound_values_at_the_edges_need_nothing()
    {
        // These values sit on the limits themselves, so a rule that excluded its own bound would
        // report an adjustment here.
        var values = new Dictionary<string, PreferenceValue>
        {
            ["COINS"] = PreferenceValue.OfInt(int.MaxValue),
            ["MULTIPLIER"] = PreferenceValue.OfInt(SaveRules.HighestMultiplier),
            ["SPEEDLEVEL"] = PreferenceValue.OfInt(Upgrades.Speed.HighestLevel),
            ["GREASELEVEL"] = PreferenceValue.OfInt(0),
            ["EXITDATETIME"] = PreferenceValue.OfText(ExitTimeText.Format(Now, TimeSpan.Zero)),
        };

        Assert.Empty(SaveRules.Check(values, Now, TimeZoneInfo.Utc));
    }

    [Fact]
    public void A_start_on_unsound_values_plays_on_sound_ones_saves_them_and_says_so_in_one_line()
    {
        // The store is filled before the fixture is built, because the game mends and loads the
        // values while starting.
        var store = new MemoryPreferenceStore();
        store.SetInt("COINS", -5);
        store.SetInt("MULTIPLIER", -3);
        store.SetString("SPEEDLEVEL", "7");
        store.SetInt("GREASELEVEL", 4);

        var game = new GameFixture(store, "values no play can make");

        Assert.Equal(0, store.GetInt("COINS"));
        Assert.Equal(0, store.GetInt("MULTIPLIER"));
        Assert.Equal(7, store.GetInt("SPEEDLEVEL"));
        Assert.Equal(4, store.GetInt("GREASELEVEL"));
        Assert.Equal(7, game.UM.speedLevel);
        // A multiplier of 0 means a factor of 1, so coins are still paid at the plain rate.
        Assert.Equal(1, game.Controller.Factor());
        string line = Assert.Single(game.Log.Errors, l => l.Contains("no play can make", StringComparison.Ordinal));
        Assert.Contains("COINS -5 -> 0", line, StringComparison.Ordinal);
        Assert.Contains("SPEEDLEVEL text \"7\" -> 7", line, StringComparison.Ordinal);
    }
}
