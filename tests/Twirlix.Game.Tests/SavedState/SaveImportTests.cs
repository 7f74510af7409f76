/*
 * Checks that a save can be exported to a JSON file and that a file dropped on the window is
 * inspected, shown and, after a yes, put in place of the current save. Most tests build one store
 * to export from and another holding 55 coins, then use Dropped to start a game and deliver the
 * file. A confirmed import backs up the old save and starts a new scene, reached through
 * Successor. A refusal, a cancel or a failed write must leave Successor null and the 55 coins in
 * place, with a toast that tells the player why.
 */
using System.Diagnostics;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Progression;
using Twirlix.Game.Language;

namespace Twirlix.Game.Tests.SavedState;

/// <summary>Export from the settings page and import by a file dropped on the window, through the real scene on real store files.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SaveImportTests : IDisposable
{
    /// <summary>
    /// Holds the stores, exports and dropped files of one test case; the random name keeps cases
    /// apart.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "twirlix-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    private string Folder(string name) => Path.Combine(_root, name);

    /// <summary>A save file from another machine: 98.7k coins, x16, the upgrades at 5, 6 and 7, spinners 1 and 2 unlocked.</summary>
    private string ExportedElsewhere()
    {
        using SqlitePreferenceStore home = SqlitePreferenceStore.Open(Folder("home"), new MemoryLog());
        home.SetInt("COINS", 98_700);
        // The stored number is a power of two: 4 is shown as x16 in the import summary.
        home.SetInt("MULTIPLIER", 4);
        home.SetInt("BESTSPIN", 321);
        home.SetInt("SPEEDLEVEL", 5);
        home.SetInt("GREASELEVEL", 6);
        home.SetInt("RESTLESSLEVEL", 7);
        home.SetInt("SPINNERLEVEL", 3);
        home.SetInt("SPINNERUNLOCKED1", 1);
        home.SetInt("SPINNERUNLOCKED2", 1);
        // The returned path stays usable after the store is closed, as the file lies under the
        // test's root until Dispose.
        return home.Export();
    }

    /// <summary>
    /// The caller owns the open store and must dispose it, both to release the file and before
    /// opening the same folder again.
    /// </summary>
    private static SqlitePreferenceStore StoreWithCoins(string folder, int coins)
    {
        var store = SqlitePreferenceStore.Open(folder, new MemoryLog());
        store.SetInt("COINS", coins);
        return store;
    }

    /// <summary>
    /// Lets the scene start before the drop, then runs a frame so that it can respond. On return
    /// the game is either asking about the file or has refused it; nothing has been confirmed.
    /// </summary>
    private static GameFixture Dropped(SqlitePreferenceStore store, string path)
    {
        var game = new GameFixture(new FixtureWorld(), store);
        game.TickSeconds(0.5f);
        game.Engine.FileDrops.Drop(path);
        game.Tick();
        return game;
    }

    /// <summary>
    /// Single demands exactly one active coin text, so this also fails if the old scene's text is
    /// still showing after an import.
    /// </summary>
    private static string CoinsShown(GameFixture game) => game.AllTexts().Single(t => t.GameObject.Name == "CoinsText" && t.IsActiveAndEnabled).Value;

    [Fact]
    public void Export_writes_the_save_says_where_and_copies_the_path()
    {
        using var store = StoreWithCoins(Folder("here"), 4321);
        var game = new GameFixture(new FixtureWorld(), store);
        game.TickSeconds(0.6f);
        game.Click(game.Scene.Tabs.Settings);
        game.TickSeconds(1f);

        game.Click(game.Scene.Shop.Settings.ExportButton);

        string file = Assert.Single(Directory.GetFiles(store.DataFolder, "twirlix-save-*.json"));
        Assert.Equal([file], game.World.Clipboard.Texts);
        Assert.Equal(Toasts.Wrap(FeedbackTexts.Exported(Languages.Zh, file, copied: true)), game.Scene.Feedback.Toasts.Current);
        // Toast text is wrapped, and a line break inside the file name would make this fail, so
        // the name must stay in one piece.
        Assert.Contains(Path.GetFileName(file), game.Scene.Feedback.Toasts.Current, StringComparison.Ordinal);
        // Reading the file back must give the same keys and values as the live store.
        Assert.Equal(store.Snapshot(), SaveFile.Read(file).Values);
    }

    [Fact]
    public void Export_from_a_save_that_is_not_a_file_says_it_failed()
    {
        // With no store passed in, the game runs on a save that has no file behind it, and the
        // error this causes is named as expected.
        var game = new GameFixture(null, "nothing to export");
        game.Scene.Import.Transfer.Export();
        Assert.Equal(Languages.Zh[TextId.ExportFailed], game.Scene.Feedback.Toasts.Current);
        Assert.Empty(game.World.Clipboard.Texts);
    }

    [Fact]
    public void A_dropped_save_shows_what_it_holds_and_replaces_the_current_one_only_on_yes_after_a_backup()
    {
        string exported = ExportedElsewhere();
        using var store = StoreWithCoins(Folder("away"), 55);
        var game = Dropped(store, exported);

        // Shown and asked; nothing changed yet.
        Assert.True(game.Scene.Import.Panel.IsShown);
        // Being on top of the popup stack is what lets the stack's own close dismiss the question.
        Assert.Same(game.Scene.Import.Panel.GameObject, game.Scene.Popups.Top?.GameObject);
        string summary = game.Scene.Import.SummaryText.Value;
        Assert.Contains("金币 98.7k", summary, StringComparison.Ordinal);
        Assert.Contains("倍数 x16", summary, StringComparison.Ordinal);
        Assert.Contains("速度 5级  润滑 6级  离线 7级", summary, StringComparison.Ordinal);
        Assert.Contains($"陀螺 2/{game.Scene.Shop.Spinners.Manager.Spinners.Length} 已解锁", summary, StringComparison.Ordinal);
        Assert.Equal(55, store.GetInt("COINS"));
        Assert.Equal("55", CoinsShown(game));

        // The folder need not exist yet, in which case there are no backups to list.
        string[] Backups() => Directory.Exists(store.BackupFolder) ? Directory.GetFiles(store.BackupFolder, "*.db") : [];
        // Taken before the yes, so that Except below leaves just the backup made by the import.
        string[] backupsBefore = Backups();
        game.Click(game.Scene.Import.ConfirmButton);
        game.Tick(2);

        // The game starts over on the new save, as a launch would, and says so.
        var next = Assert.IsType<Twirlix.Game.Scene.GameScene>(game.Scene.Successor);
        Assert.Equal(98_700, store.GetInt("COINS"));
        // The coin text must come from the new scene, not just the store, so the display is
        // checked as well.
        Assert.Equal("98.7k", CoinsShown(game));
        Assert.Equal(5, next.UM.speedLevel);
        Assert.Equal(Languages.Zh[TextId.ImportDone], next.Feedback.Toasts.Current);
        Assert.False(next.Import.Panel.IsShown);
        // The old scene's objects must have left the root list, not merely been marked as
        // destroyed.
        Assert.All(game.Engine.Scene.Roots, r => Assert.False(r.IsDestroyed));

        // The save before is kept in a backup of its own.
        string backup = Assert.Single(Backups().Except(backupsBefore));
        // The backup holds 55, not 98,700, which proves it was made before the values were
        // replaced.
        Assert.Equal(55, BackupCoins(backup));

        // Play goes on in the new scene: a run pays into the imported coins.
        game.TickSeconds(1f);
        game.FirmSwipe();
        game.TickSeconds(8f);
        // What the run pays depends on the swipe, so just a lower bound is checked.
        Assert.True(store.GetInt("COINS") >= 98_700);
    }

    /// <summary>
    /// Both a short and a long absence are tried with the offline upgrade at level 7, so a payout
    /// for the time since the export would show in the coins.
    /// </summary>
    [Theory]
    [InlineData(19)]
    [InlineData(600)]
    public void An_imported_save_pays_no_time_away_since_its_export_and_its_card_says_so(int minutesSinceExport)
    {
        // The fixture's clock reads 2025-03-14 09:30 UTC.
        var exportedAt = new DateTime(2025, 3, 14, 9, 30, 0, DateTimeKind.Local).AddMinutes(-minutesSinceExport);
        string exported;
        using (SqlitePreferenceStore home = SqlitePreferenceStore.Open(Folder("home"), new MemoryLog()))
        {
            home.SetInt("COINS", 5000);
            home.SetInt("RESTLESSLEVEL", 7);
            // The zero offset makes the written time count as UTC, in line with the fixture's
            // clock.
            home.SetString("EXITDATETIME", ExitTimeText.Format(exportedAt, TimeSpan.Zero));
            exported = home.Export();
        }

        using var store = StoreWithCoins(Folder("away"), 55);
        var game = Dropped(store, exported);
        Assert.Contains("导入不计离线收益：离线时间从导入时算起", game.Scene.Import.SummaryText.Value, StringComparison.Ordinal);

        game.Click(game.Scene.Import.ConfirmButton);
        // Three seconds give an offline card time to appear, so its absence below means something.
        game.TickSeconds(3f);

        var next = Assert.IsType<Twirlix.Game.Scene.GameScene>(game.Scene.Successor);
        Assert.Equal(0f, next.Offline.Panel.Alpha);
        Assert.Equal(0, next.Restless.coinsEarned);
        Assert.Equal(5000, store.GetInt("COINS"));
        Assert.True(ExitTimeText.TryParseUtcTicks(store.GetString("EXITDATETIME"), out long ticks));
        // The exit time has moved from the export to the import. The five-second window allows for
        // the time played since, yet is far shorter than the 19 minutes of the nearer case.
        Assert.InRange(new DateTime(ticks, DateTimeKind.Utc), game.Clock.UtcNow.AddSeconds(-5), game.Clock.UtcNow);
    }

    [Fact]
    public void A_dropped_save_with_values_no_play_can_make_shows_what_is_adjusted_and_imports_the_sound_values()
    {
        string exported;
        using (SqlitePreferenceStore home = SqlitePreferenceStore.Open(Folder("home"), new MemoryLog()))
        {
            // Two values are out of range and the speed level is sound, so the test can tell a
            // repair of single values from a rejection of the whole file.
            home.SetInt("COINS", -5);
            home.SetInt("RESTLESSLEVEL", 46341);
            home.SetInt("SPEEDLEVEL", 4);
            exported = home.Export();
        }

        using var store = StoreWithCoins(Folder("away"), 55);
        var game = Dropped(store, exported);

        Assert.Contains("超出的数已改回可用：金币、离线", game.Scene.Import.SummaryText.Value, StringComparison.Ordinal);
        // The log names the key with its old and new value: the level is lowered to the highest
        // one allowed, and the negative coins become 0.
        Assert.Contains(game.Log.Infos, l => l.Contains("RESTLESSLEVEL 46341 -> 755", StringComparison.Ordinal));
        game.Click(game.Scene.Import.ConfirmButton);
        game.Tick(2);

        Assert.Equal(0, store.GetInt("COINS"));
        Assert.Equal(Upgrades.Restless.HighestLevel, store.GetInt("RESTLESSLEVEL"));
        Assert.Equal(4, store.GetInt("SPEEDLEVEL"));
        // An int product that overflowed could wrap to a negative number, so the lower bound is
        // the one that matters.
        Assert.InRange(game.UM.restlessMultiplier, 0, int.MaxValue);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_to_a_dropped_save_changes_nothing(bool button)
    {
        string exported = ExportedElsewhere();
        using var store = StoreWithCoins(Folder("away"), 55);
        var game = Dropped(store, exported);

        // Its own control, or the popup stack's close (what Escape does).
        if (button)
        {
            game.Click(game.Scene.Import.CancelButton);
        }
        else
        {
            // CloseTop returns true when it had a popup to close, so this also shows that the
            // question was on the stack.
            Assert.True(game.Scene.Popups.CloseTop());
        }

        game.Tick(2);

        Assert.Null(game.Scene.Successor);
        Assert.False(game.Scene.Import.Panel.IsShown);
        Assert.Null(game.Scene.Popups.Top);
        Assert.Equal(55, store.GetInt("COINS"));
        // Both ways out must give the same message, so closing the popup counts as a no.
        Assert.Equal(Languages.Zh[TextId.ImportCancelled], game.Scene.Feedback.Toasts.Current);
    }

    /// <summary>
    /// A file that cannot be read as a save at all differs from a save that was altered or cut, and
    /// the player is told which. A folder counts as not a save, whereas a path with nothing there
    /// is unreadable.
    /// </summary>
    public static TheoryData<string, SaveFileProblem> RefusedFiles() => new()
    {
        { "text", SaveFileProblem.NotASave },
        { "other json", SaveFileProblem.NotASave },
        { "newer", SaveFileProblem.NewerFormat },
        { "changed", SaveFileProblem.Damaged },
        { "cut short", SaveFileProblem.Damaged },
        { "missing", SaveFileProblem.Unreadable },
        { "folder", SaveFileProblem.NotASave },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void A_dropped_file_that_is_no_save_of_ours_says_why_and_changes_nothing(string kind, SaveFileProblem problem)
    {
        // The export is needed for every kind, because it also creates the root folder that the
        // file below is written into.
        string exported = ExportedElsewhere();
        string text = File.ReadAllText(exported);
        string path = Path.Combine(_root, "dropped.json");
        // The "missing" kind has no branch: the path is simply never created.
        switch (kind)
        {
            case "text":
                File.WriteAllText(path, "hello, not a save");
                break;
            case "other json":
                File.WriteAllText(path, """{"format":"something-else","version":1}""");
                break;
            case "newer":
                // Exports carry version 2, so 3 stands for a format this game does not know yet.
                File.WriteAllText(path, text.Replace("\"version\": 2", "\"version\": 3", StringComparison.Ordinal));
                break;
            case "changed":
                // One digit changes and the JSON stays well formed, so the damage has to be
                // noticed from the content and not from a parsing error.
                File.WriteAllText(path, text.Replace("98700", "99700", StringComparison.Ordinal));
                break;
            case "cut short":
                // Half the text is no longer complete JSON, yet it must be reported as a damaged
                // save and not as some other file.
                File.WriteAllText(path, text[..(text.Length / 2)]);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
        }

        using var store = StoreWithCoins(Folder("away"), 55);
        var game = Dropped(store, path);
        game.Tick(2);

        Assert.False(game.Scene.Import.Panel.IsShown);
        Assert.Null(game.Scene.Popups.Top);
        Assert.Null(game.Scene.Successor);
        Assert.Equal(Toasts.Wrap(FeedbackTexts.Refused(Languages.Zh, problem)), game.Scene.Feedback.Toasts.Current);
        Assert.EndsWith("进度没有改变", game.Scene.Feedback.Toasts.Current, StringComparison.Ordinal);
        Assert.Equal(55, store.GetInt("COINS"));
        // Several frames have passed since the drop, so this also shows that the file was handled
        // once.
        Assert.Single(game.Log.Infos, l => l.StartsWith("dropped file not imported", StringComparison.Ordinal));
    }

    [Fact]
    public void A_yes_on_a_store_that_cannot_be_written_says_so_and_changes_nothing()
    {
        string exported = ExportedElsewhere();
        string folder = Folder("locked");
        // The empty block creates the store with its 55 coins and closes it, so a finished file
        // exists before it is locked.
        using (StoreWithCoins(folder, 55))
        {
        }

        string file = Path.Combine(folder, SqlitePreferenceStore.FileName);
        // The lock must be in place before the store is opened, as the condition is checked right
        // after opening.
        Immutable(file, true);
        try
        {
            using var store = SqlitePreferenceStore.Open(folder, new MemoryLog());
            Assert.Equal(StoreCondition.ReadOnly, store.Condition);
            var game = Dropped(store, exported);
            // Announced before the click, because the failed write is logged while the import
            // runs.
            game.ExpectErrors("cannot be written");

            game.Click(game.Scene.Import.ConfirmButton);
            game.Tick(2);

            Assert.Null(game.Scene.Successor);
            Assert.Equal(55, store.GetInt("COINS"));
            Assert.Equal(Toasts.Wrap(Languages.Zh[TextId.ImportFailed]), game.Scene.Feedback.Toasts.Current);

            // The lasting notice shares the toasts' band: it steps aside for the toast and comes back after.
            Assert.False(game.Scene.Feedback.Notice.Card.ActiveSelf);
            // Six seconds outlast the toast, after which the notice about the read-only store must
            // be back.
            game.TickSeconds(6f);
            Assert.Null(game.Scene.Feedback.Toasts.Current);
            Assert.True(game.Scene.Feedback.Notice.Card.ActiveSelf);
        }
        finally
        {
            // Runs even when an assertion fails, and after the store is disposed; a file left
            // immutable could not be deleted with the test's folder.
            Immutable(file, false);
        }
    }

    /// <summary>
    /// A store opens a folder and expects a fixed file name in it, so the backup is copied under
    /// that name into a folder of its own. Opening the copy leaves the backup and its folder as
    /// they were.
    /// </summary>
    private static int BackupCoins(string backup)
    {
        string copy = Path.Combine(Path.GetDirectoryName(backup)!, "..", "..", "read-backup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        File.Copy(backup, Path.Combine(copy, SqlitePreferenceStore.FileName));
        using var store = SqlitePreferenceStore.Open(copy, new MemoryLog());
        return store.GetInt("COINS");
    }

    private static void Immutable(string path, bool on)
    {
        // As root a file mode does not stop writes; the immutable attribute does.
        if (Environment.UserName != "root")
        {
            // Switching off gives back the owner's read and write bits and no others, which is
            // enough for the test to delete the file.
            File.SetUnixFileMode(path, on ? UnixFileMode.UserRead : UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return;
        }

        using var process = Process.Start("chattr", [on ? "+i" : "-i", path]);
        process.WaitForExit();
        // If the attribute could not be set, the test stops here instead of going on with a file
        // that can still be written.
        Assert.Equal(0, process.ExitCode);
    }
}
