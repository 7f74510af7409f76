/*
 * Checks a log of visit days, held as day numbers joined by "|" under "SaveTime", and the counter
 * under "Times" that is stepped down or put back to 10. Make seeds those keys in a rig whose clock
 * stands still at a chosen moment, and the tests read the store back after acting. The log grows
 * when an ADManage starts, while the counter step compares the log's second-to-last day with today
 * and leaves the log alone. The last tests cover how the shared CompareTime is found, created and
 * kept per scene.
 */
using Twirlix.Engine.Timing;
using Twirlix.Game.Ads;
using Twirlix.Game.SavedState;
using Twirlix.Game.Tests.Progression;

namespace Twirlix.Game.Tests.SavedState;

public class CompareTimeTests
{
    // Noon UTC on 1 January 2024: day 738885 in UTC and UTC+5:30, still 31 December (738884) at UTC-13.
    private static readonly DateTime NewYearNoon = new(2024, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A null log or count leaves its key out of the store, so a missing value can be told from an
    /// empty log or a count of 0.
    /// </summary>
    private static (ComponentRig Rig, CompareTime Counter) Make(string? log = null, int? times = null, DateTime? utcNow = null, TimeZoneInfo? zone = null)
    {
        var rig = new ComponentRig(utcNow ?? NewYearNoon, zone);
        if (log is not null)
        {
            rig.Store.SetString("SaveTime", log);
        }

        if (times is int t)
        {
            rig.Store.SetInt("Times", t);
        }

        return (rig, CompareTime.Instance(rig.Engine.Scene));
    }

    /// <summary>
    /// The zone decides the date: 19:00 UTC on 31 December is 00:30 on 1 January at UTC+5:30,
    /// giving 738885, while 03:00 UTC on 1 January is still 22:00 the day before at UTC-5, giving
    /// 738884.
    /// </summary>
    [Theory]
    [InlineData(2023, 12, 31, 23, 59, "UTC", 738884)]
    [InlineData(2024, 1, 1, 0, 0, "UTC", 738885)]
    [InlineData(2023, 12, 31, 19, 0, "UTC+5:30", 738885)]
    [InlineData(2024, 1, 1, 3, 0, "UTC-5", 738884)]
    [InlineData(2024, 3, 31, 1, 30, "CentralEurope", 738975)]
    public void The_day_number_is_the_local_calendar_date(int y, int mo, int d, int h, int mi, string zone, int day)
    {
        var clock = new ManualClock(new DateTime(y, mo, d, h, mi, 0, DateTimeKind.Utc), TestZones.ByName(zone));

        Assert.Equal(day, VisitDayLog.Today(clock));
    }

    /// <summary>
    /// The append does not look for duplicates: a second start on the same day adds the same number
    /// again, and a missing log gets one entry with no leading separator.
    /// </summary>
    [Theory]
    [InlineData(null, "738885")]
    [InlineData("738885", "738885|738885")]
    [InlineData("738884|738885", "738884|738885|738885")]
    public void Each_start_appends_today_to_the_visit_log(string? before, string after)
    {
        var (rig, _) = Make(before);
        rig.Engine.Scene.CreateObject<ADManage>("ADManage");

        rig.Frames(1);

        Assert.Equal(after, rig.Store.GetString("SaveTime"));
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void A_log_that_cannot_be_read_stops_the_start_append_and_stays_as_it_was()
    {
        // The empty entry between the two separators is not a number, so reading the log throws
        // before anything is written.
        var (rig, _) = Make("738884||738885");
        rig.Engine.Scene.CreateObject<ADManage>("ADManage");

        rig.Frames(1);

        Assert.Equal("738884||738885", rig.Store.GetString("SaveTime"));
        Assert.Contains(rig.Log.Errors, e => e.Contains("ADManage", StringComparison.Ordinal) && e.Contains("FormatException", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second-to-last entry decides: earlier than today resets to 10, today or later counts
    /// down by one and stops at 0. So 738886 with a count of 3 gives 2, and the older 738000 in a
    /// three-entry log is not considered. With no stored count the step ends at 9, even where the
    /// log is too short to have a second-to-last entry.
    /// </summary>
    [Theory]
    [InlineData(null, "738885", 9, "738885")]
    [InlineData(null, null, 9, null)]
    [InlineData(0, "738885|738885", 0, "738885|738885")]
    [InlineData(0, "738884|738885", 10, "738884|738885")]
    [InlineData(5, "738884|738885", 10, "738884|738885")]
    [InlineData(5, "738885|738885", 4, "738885|738885")]
    [InlineData(1, "738885|738885", 0, "738885|738885")]
    [InlineData(3, "738886|738885", 2, "738886|738885")]
    [InlineData(3, "738000|738885|738885", 2, "738000|738885|738885")]
    [InlineData(3, "738885|738880|738885", 10, "738885|738880|738885")]
    public void A_counter_step_counts_down_on_the_same_day_and_resets_after_an_earlier_visit(int? times, string? log, int timesAfter, string? logAfter)
    {
        var (rig, counter) = Make(log, times);

        counter.CompareTimeFun();

        Assert.Equal(timesAfter, rig.Store.GetInt("Times"));
        // HasKey keeps a missing log apart from an empty one, since the step must not create the
        // key.
        Assert.Equal(logAfter, rig.Store.HasKey("SaveTime") ? rig.Store.GetString("SaveTime") : null);
    }

    [Fact]
    public void The_log_helpers_read_and_edit_the_second_to_last_entry()
    {
        var (rig, counter) = Make("1|2|3");

        Assert.Equal(2, counter.GetLast2Time());
        counter.RemoveLast2Time();
        Assert.Equal("1|3", rig.Store.GetString("SaveTime"));

        // Clearing sets the count to 10 and also appends today, so 1|3 becomes 1|3|738885.
        counter.ClearTimes();
        Assert.Equal(10, rig.Store.GetInt("Times"));
        Assert.Equal("1|3|738885", rig.Store.GetString("SaveTime"));

        Assert.Equal(10, counter.LoadTimes());
        counter.SaveTimesLess();
        Assert.Equal(9, counter.LoadTimes());
    }

    /// <summary>
    /// Callers need at least two entries before asking for the second to last.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("738885")]
    public void The_second_to_last_entry_of_a_short_log_is_an_error(string? log)
    {
        var (_, counter) = Make(log);

        Assert.Throws<InvalidOperationException>(() => counter.GetLast2Time());
    }

    [Fact]
    public void Instance_finds_an_active_one_or_creates_one_and_then_keeps_it()
    {
        var rig = new ComponentRig();
        var scene = rig.Engine.Scene;
        var asleep = scene.CreateObject<CompareTime>("Asleep");
        // The inactive component was created first, so a search that did not skip inactive ones
        // could return it.
        asleep.GameObject.SetActive(false);
        var placed = scene.CreateObject<CompareTime>("Placed");

        Assert.Same(placed, CompareTime.Instance(scene));

        // The stored one is kept while it lives, even when another comes first in the scene now.
        placed.GameObject.SetParent(scene.CreateObject("Later"));
        var first = scene.CreateObject<CompareTime>("First");
        first.GameObject.SetParent(null);
        Assert.Same(placed, CompareTime.Instance(scene));

        scene.Destroy(placed.GameObject);
        scene.Destroy(first.GameObject);
        // After this frame just the inactive component is left, so Instance has to create a new
        // one.
        rig.Frames(1);
        var made = CompareTime.Instance(scene);

        Assert.NotSame(asleep, made);
        Assert.Equal("CompareTime", made.GameObject.Name);
        Assert.Same(made, CompareTime.Instance(scene));
    }

    [Fact]
    public void Instance_does_not_hand_out_a_component_of_another_scene()
    {
        var old = new ComponentRig();
        var kept = CompareTime.Instance(old.Engine.Scene);
        // The second engine shares the log and store with the first, so the scene is what must
        // tell the two components apart.
        var engine = new Twirlix.Engine.GameEngine(new Twirlix.Engine.EngineServices { Log = old.Log, Preferences = old.Store });

        var fresh = CompareTime.Instance(engine.Scene);

        Assert.NotSame(kept, fresh);
        Assert.Same(engine.Scene, fresh.Scene);
    }
}
