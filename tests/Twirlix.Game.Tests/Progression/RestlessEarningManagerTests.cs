/*
 * Checks how time away from the game turns into an offer of coins, and when the exit time that
 * measures it is saved. A test stores an exit time, runs the rig frame by frame and looks at three
 * moments: the first frame, where the minutes are counted, one second later, where the panel and
 * offer appear and the exit time is first due, and each minute after that. Frames are a sixtieth
 * of a second and start-up takes the first one, so "one second after start" is frame 61. An offer
 * not yet collected blocks the saving until CollectCoins pays it.
 */
using Twirlix.Game.Progression;

namespace Twirlix.Game.Tests.Progression;

public class RestlessEarningManagerTests
{
    private static readonly DateTime Back = new(2024, 5, 10, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Every rig made here starts at Back, with the exit time stored as Back minus the time away. A
    /// negative time away therefore puts the exit after the start, as when the clock was set back.
    /// </summary>
    private static OfflineRig AwayFor(TimeSpan away, int restlessMultiplier = 3, int maxEarnedCoins = 1000, int coins = 0, TimeZoneInfo? zone = null)
    {
        zone ??= TimeZoneInfo.Utc;
        return new OfflineRig(Back, zone, ExitTimeTextTests.TextFor(Back - away, zone), restlessMultiplier, maxEarnedCoins, coins);
    }

    [Fact]
    public void First_start_decides_nothing_but_saves_the_exit_time_after_a_second_and_every_minute()
    {
        var rig = new OfflineRig(Back);

        rig.Rig.Frames(60);
        Assert.False(rig.Rig.Store.HasKey("EXITDATETIME"));
        rig.Rig.Frames(1);
        Assert.Equal(rig.NowText(), rig.SavedExit);

        // The clock then stands about 65 s after Back while the latest save was due at about 61 s,
        // so the range below shows that one minute's save ran and that nothing has saved since.
        rig.Rig.Seconds(64);
        Assert.True(ExitTimeText.TryParse(rig.SavedExit, TimeZoneInfo.Utc, out DateTime saved));
        Assert.InRange(saved, Back.AddSeconds(61), Back.AddSeconds(62));
        Assert.False(rig.Manager.offlineEarningPanelActive);
        Assert.Equal(OfflineRig.UntouchedAlpha, rig.Panel.Alpha);

        // Quitting saves at once, outside the minute's rhythm: the stored time moves from about 61
        // s to the present 65 s.
        rig.Rig.Engine.Quit();

        Assert.Equal(rig.NowText(), rig.SavedExit);
    }

    /// <summary>
    /// Minutes are cut to whole ones and multiplied by the rate, then held between 0 and the cap:
    /// 61 s is 1 minute and 3 coins, ten days are 14400 minutes and 43200 coins, cut to 1000. The
    /// int.MaxValue rows guard against wrapping: in 32 bits 60 times that rate would become -60,
    /// while 9 times it would stay a large positive number.
    /// </summary>
    [Theory]
    [InlineData(59, 3, 1000, 0, 0, "")]
    [InlineData(-30 * 60, 3, 1000, 0, 0, "")]
    [InlineData(61, 3, 1000, 1, 3, "3")]
    [InlineData(90 * 60, 3, 1000, 90, 270, "270")]
    [InlineData(10 * 24 * 60 * 60, 3, 1000, 14400, 1000, "1k")]
    [InlineData(100 * 60, 10, 1000, 100, 1000, "1k")]
    [InlineData(100 * 60, 10, 1001, 100, 1000, "1k")]
    [InlineData(90 * 60, 0, 1000, 90, 0, "0")]
    // Three years at 2000 a minute: past the 32-bit range, still the cap and never a negative offer.
    [InlineData(9 * 60, int.MaxValue, 1000, 9, 1000, "1k")]
    [InlineData(60 * 60, int.MaxValue, 1000, 60, 1000, "1k")]
    [InlineData(60 * 60, -5, 1000, 60, 0, "0")]
    [InlineData(3 * 365 * 24 * 60 * 60, 2000, 1000, 1576800, 1000, "1k")]
    public void Minutes_away_decide_the_panel_and_the_capped_offer(int secondsAway, int restlessMultiplier, int cap, int minutes, int offered, string shown)
    {
        var rig = AwayFor(TimeSpan.FromSeconds(secondsAway), restlessMultiplier, cap);

        rig.Rig.Frames(1);

        // With the exit time in the future the count may be below zero, so this asks only that it
        // is not positive.
        Assert.Equal(minutes, Math.Max(rig.Manager.minutsElapsed, 0));
        bool panel = minutes >= 1;
        Assert.Equal(panel, rig.Manager.offlineEarningPanelActive);
        // Without an offer the first frame already hides the panel; with one, the panel is left as
        // it was until the delayed call shows it.
        Assert.Equal(panel ? OfflineRig.UntouchedAlpha : 0f, rig.Panel.Alpha);

        rig.Rig.Seconds(1);

        Assert.Equal(panel ? 1f : 0f, rig.Panel.Alpha);
        Assert.Equal(panel, rig.Panel.Interactable);
        Assert.Equal(offered, rig.Manager.coinsEarned);
        Assert.Equal(shown, rig.TM.CoinsEarnedOfflineText.Value);
        Assert.Equal(rig.TM.CoinsEarnedOfflineText.Value, rig.TM.CoinsEarnedOfflineButtonText.Value);
    }

    [Fact]
    public void The_panel_shows_one_second_after_start_but_holds_swipes_back_from_the_start()
    {
        var rig = AwayFor(TimeSpan.FromMinutes(90));

        rig.Rig.Frames(1);
        Assert.True(rig.Manager.offlineEarningPanelActive);

        // These are 55 frames after start-up, short of the 60 that make a second; the next ten
        // carry the rig past it.
        rig.Rig.Frames(55);
        Assert.Equal(OfflineRig.UntouchedAlpha, rig.Panel.Alpha);
        Assert.Equal(0, rig.Manager.coinsEarned);

        rig.Rig.Frames(10);
        Assert.Equal(1f, rig.Panel.Alpha);
        Assert.True(rig.Manager.offlineEarningPanelActive);
    }

    [Fact]
    public void Collecting_adds_and_saves_the_coins_hides_the_panel_and_frees_swipes_0_2_s_later()
    {
        var rig = AwayFor(TimeSpan.FromMinutes(90), coins: 1000);
        rig.Rig.Seconds(1.1);
        Assert.Equal(270, rig.Manager.coinsEarned);

        // This moves the clock without running a frame, so the exit time can match the present
        // moment below only if CollectCoins itself saved it.
        rig.Rig.Clock.Advance(TimeSpan.FromSeconds(5));
        rig.Manager.CollectCoins();

        Assert.Equal(1270, rig.Controller.COINS);
        Assert.Equal(1270, rig.Rig.Store.GetInt("COINS"));
        // 1270 is shown as thousands rounded to one decimal, 1.27 to 1.3.
        Assert.Equal("1.3k", rig.TM.CoinsText.Value);
        Assert.Equal(0f, rig.Panel.Alpha);
        Assert.False(rig.Panel.Interactable);
        Assert.Equal(rig.NowText(), rig.SavedExit);
        Assert.True(rig.Manager.offlineEarningPanelActive);

        // The 0.2 s are 12 frames: swipes are still held after 11 and free after 13, with one
        // frame of slack for rounding.
        rig.Rig.Frames(11);
        Assert.True(rig.Manager.offlineEarningPanelActive);
        rig.Rig.Frames(2);
        Assert.False(rig.Manager.offlineEarningPanelActive);
        Assert.Equal(270, rig.Manager.coinsEarned);
    }

    // An offer not yet collected is still owed: neither the minute's save nor a quit moves the exit time past the
    // absence it pays for, so a game closed or killed with the panel up offers it again next time.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_exit_time_stays_at_an_unpaid_absence_until_the_coins_are_collected(bool quit)
    {
        var rig = AwayFor(TimeSpan.FromMinutes(90));
        string away = rig.SavedExit;

        // The saves due at about 1, 61 and 121 s all fall inside this span, and none of them may
        // overwrite the old exit time.
        rig.Rig.Seconds(125);
        Assert.Equal(270, rig.Manager.coinsEarned);
        Assert.Equal(away, rig.SavedExit);
        if (quit)
        {
            rig.Rig.Engine.Quit();
            Assert.Equal(away, rig.SavedExit);
            return;
        }

        rig.Manager.CollectCoins();
        Assert.Equal(rig.NowText(), rig.SavedExit);

        // The minute's save goes on after that: 181 s after start.
        rig.Rig.Seconds(60);
        Assert.True(ExitTimeText.TryParseUtcTicks(rig.SavedExit, out long saved));
        // The clock is now at about 185 s. A saved time of 181 s shows that the rhythm still
        // counts from start-up and was not begun anew by the collection at 125 s.
        Assert.Equal(Back.AddSeconds(181).Ticks, saved, TimeSpan.FromSeconds(0.05).Ticks);
    }

    [Fact]
    public void The_exit_time_moves_one_second_after_start_then_every_minute()
    {
        // Ten seconds are less than a minute, so there is no offer to hold the exit time back.
        var rig = AwayFor(TimeSpan.FromSeconds(10));
        string before = rig.SavedExit;

        // Start runs in the first frame, so one second after it is the 61st.
        rig.Rig.Frames(60);
        Assert.Equal(before, rig.SavedExit);
        rig.Rig.Frames(1);
        string atOneSecond = rig.NowText();
        Assert.Equal(atOneSecond, rig.SavedExit);

        // One frame short of the 3600 that make a minute, the text must still be the one saved at
        // the first second.
        rig.Rig.Frames((60 * 60) - 1);
        Assert.Equal(atOneSecond, rig.SavedExit);
        rig.Rig.Frames(1);
        Assert.NotEqual(atOneSecond, rig.SavedExit);
        Assert.Equal(rig.NowText(), rig.SavedExit);
    }

    [Fact]
    public void Minutes_away_are_real_minutes_across_both_daylight_saving_changes()
    {
        // 30 real minutes across 02:00 CET -> 03:00 CEST, although the wall clock moves on 90.
        var zone = TestZones.CentralEurope;
        var spring = new OfflineRig(new DateTime(2024, 3, 31, 1, 15, 0, DateTimeKind.Utc), zone,
            ExitTimeTextTests.TextFor(new DateTime(2024, 3, 31, 0, 45, 0, DateTimeKind.Utc), zone));
        spring.Rig.Frames(1);
        Assert.Equal(30, spring.Manager.minutsElapsed);

        // 90 real minutes across 03:00 CEST -> 02:00 CET, although the wall clock moves on 30.
        var autumn = new OfflineRig(new DateTime(2024, 10, 27, 1, 45, 0, DateTimeKind.Utc), zone,
            ExitTimeTextTests.TextFor(new DateTime(2024, 10, 27, 0, 15, 0, DateTimeKind.Utc), zone));
        autumn.Rig.Frames(1);
        Assert.Equal(90, autumn.Manager.minutsElapsed);
    }

    [Theory]
    [InlineData("UTC")]
    [InlineData("CentralEurope")]
    [InlineData("UTC+5:30")]
    public void Quitting_at_the_first_moment_of_2024_saves_the_known_text(string zone)
    {
        var rig = new OfflineRig(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), TestZones.ByName(zone));
        rig.Rig.Engine.Quit();

        // All three zones expect the same text, so what is saved depends on the instant and not on
        // the local wall clock.
        Assert.Equal("-8584975396854775808", rig.SavedExit);
    }

    [Fact]
    public void An_hour_away_while_travelling_counts_the_same_in_the_new_zone()
    {
        // Saved in Europe, started again one hour later in UTC-5.
        var rig = new OfflineRig(Back, TestZones.NewYorkStandard, ExitTimeTextTests.TextFor(Back.AddHours(-1), TestZones.CentralEurope));
        rig.Rig.Frames(1);

        // The wall clocks read 09:00 at the exit and 03:00 at the return, so subtracting local
        // times would give minus six hours instead of 60 minutes.
        Assert.Equal(60, rig.Manager.minutsElapsed);
    }

    [Theory]
    [InlineData("not a time")]
    [InlineData("638396640000000000")]
    [InlineData("99999999999999999999")]
    public void A_bad_saved_exit_time_logs_once_offers_nothing_and_is_replaced(string saved)
    {
        var rig = new OfflineRig(Back, savedExit: saved, coins: 50);

        rig.Rig.Frames(1);

        Assert.Single(rig.Rig.Log.Errors);
        Assert.Contains(saved, rig.Rig.Log.Errors.Single(), StringComparison.Ordinal);
        Assert.False(rig.Manager.offlineEarningPanelActive);

        rig.Rig.Seconds(1.1);

        // An unreadable time decides nothing, like a first start: the panel keeps its alpha, where
        // a short absence would have set it to 0.
        Assert.Equal(OfflineRig.UntouchedAlpha, rig.Panel.Alpha);
        Assert.Equal(0, rig.Manager.coinsEarned);
        Assert.Equal(50, rig.Rig.Store.GetInt("COINS"));
        Assert.True(ExitTimeText.TryParse(rig.SavedExit, TimeZoneInfo.Utc, out DateTime replaced));
        Assert.InRange(replaced, Back.AddSeconds(1), Back.AddSeconds(1.1));
        // The save after one second has replaced the bad text, and it was not reported a second
        // time on the way.
        Assert.Single(rig.Rig.Log.Errors);
    }
}
