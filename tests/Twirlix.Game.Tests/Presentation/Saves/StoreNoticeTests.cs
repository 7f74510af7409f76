/*
 * Runs the game scene on a SQLite preference store in a temporary folder and checks the coins it
 * loads, the notice or toast about the save, and the timed backups. A first store writes the file
 * and is closed, the file is then put into its condition, and a second store opened on it goes to
 * the GameFixture. Two tests need no scene and ask StoreNotice.MessageFor for its text directly.
 * xUnit builds a new instance per case, so cases never share a folder, and a file made read-only
 * has to be writable again before Dispose removes it.
 */
using System.Diagnostics;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Game.Presentation.Saves;
using Twirlix.Game.SavedState;
using Twirlix.Game.Language;

namespace Twirlix.Game.Tests.Presentation.Saves;

/// <summary>What the player sees of the save's state: the real scene on a real store file in each condition.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StoreNoticeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twirlix-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The tests that only ask for a message never create the folder, and deleting a missing
        // one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    public static TheoryData<string, string?, bool, int> Cases() => new()
    {
        // How the file is left; the start of the notice (none when null); whether it lasts; the coins shown.
        { "sound", null, false, 123_500 },
        { "read-only", "进度无法保存：存档文件只能读取", true, 123_500 },
        { "damaged with a backup", "存档损坏，进度已从备份恢复", false, 123_500 },
        { "damaged, no backup", "存档损坏，且没有可用的备份", false, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_player_is_told_what_became_of_the_save(string state, string? notice, bool lasting, int coins)
    {
        string file = Path.Combine(_folder, SqlitePreferenceStore.FileName);
        // The block closes this store before the file is touched, so the coins are written and the
        // second Open below starts from the file and not from a live store.
        using (SqlitePreferenceStore first = SqlitePreferenceStore.Open(_folder, new MemoryLog()))
        {
            first.SetInt("COINS", 123_500);
        }

        if (state == "damaged, no backup")
        {
            // Delete throws on a missing folder, so this case also relies on the first store
            // having left a backups folder behind.
            Directory.Delete(Path.Combine(_folder, "backups"), recursive: true);
        }

        if (state.StartsWith("damaged", StringComparison.Ordinal))
        {
            // Overwrites the database with plain text. The 123,500 coins can then come only from a
            // backup; with the backups gone as well, the count starts from 0.
            File.WriteAllText(file, "no longer a database");
        }

        bool readOnly = state == "read-only";
        if (readOnly)
        {
            Attribute(file, "+i");
        }

        // The store declared inside the try is disposed before the finally runs, so the file is
        // released first and made writable second. Without the finally, a failed assertion would
        // leave an immutable file that Dispose could not delete.
        try
        {
            using SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder, new MemoryLog());
            var game = new GameFixture(store);
            var noticeText = game.AllTexts().Single(t => t.GameObject.Name == "StoreNoticeText");
            var toastText = game.AllTexts().Single(t => t.GameObject.Name == "ToastText");

            // A lasting notice is the notice line; one about the past is a toast, in turn with the others.
            Assert.Equal(coins, game.Scene.PPM.LoadCoinsAmount());
            // The two flags are exclusive: a sound file shows neither text, a lasting notice only
            // the line, a past one only the toast.
            Assert.Equal(notice is not null && lasting, noticeText.IsActiveAndEnabled);
            Assert.Equal(notice is not null && !lasting, toastText.IsActiveAndEnabled);
            if (notice is null)
            {
                return;
            }

            var shown = lasting ? noticeText : toastText;
            Assert.StartsWith(notice, shown.Value, StringComparison.Ordinal);
            if (readOnly)
            {
                // The notice breaks a long path over several lines, so the line breaks are taken
                // out before the path is searched for.
                Assert.Contains(file, noticeText.Value.Replace("\n", "", StringComparison.Ordinal), StringComparison.Ordinal);
            }

            // One second beyond the toast's time: the toast must be gone, while a lasting notice
            // must still stand.
            game.TickSeconds(StoreNotice.PastNoticeSeconds + 1f);
            Assert.Equal(lasting, noticeText.IsActiveAndEnabled);
            Assert.False(toastText.IsActiveAndEnabled);
        }
        finally
        {
            if (readOnly)
            {
                Attribute(file, "-i");
            }
        }
    }

    [Fact]
    public void A_save_another_program_holds_shows_the_lasting_notice_while_play_goes_on_and_a_toast_once_it_saves_again()
    {
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder, new MemoryLog());
        var game = new GameFixture(store, "could not be saved");
        var noticeText = game.AllTexts().Single(t => t.GameObject.Name == "StoreNoticeText");
        // With pooling on, disposing the connection could keep the file handle open in the pool;
        // off, it really closes.
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store.FilePath};Pooling=False"))
        {
            other.Open();
            // A transaction that is not deferred takes SQLite's write lock at once, so the store's
            // own write is kept out until the rollback, which also discards the table made here.
            using var held = other.BeginTransaction(deferred: false);
            using (var write = other.CreateCommand())
            {
                write.Transaction = held;
                write.CommandText = "CREATE TABLE held (x)";
                write.ExecuteNonQuery();
            }

            game.Scene.PPM.SaveCoinsAmount(77);
            // Waits in real time without ticking the game, so the store has to reach this
            // condition without the scene's help. The tick after it lets the scene pick the
            // condition up.
            Assert.True(SpinWait.SpinUntil(() => store.Condition == StoreCondition.Waiting, TimeSpan.FromSeconds(20)));
            game.Tick();

            Assert.True(noticeText.IsActiveAndEnabled);
            Assert.StartsWith("进度暂时无法保存", noticeText.Value, StringComparison.Ordinal);
            // The new amount is readable although the file is still locked, so play does not
            // depend on the write having landed.
            Assert.Equal(77, game.Scene.PPM.LoadCoinsAmount());
            held.Rollback();
        }

        Assert.True(store.Flush(TimeSpan.FromSeconds(40)));
        Assert.True(SpinWait.SpinUntil(() => store.Condition == StoreCondition.Saved, TimeSpan.FromSeconds(20)));
        game.Tick();
        Assert.False(noticeText.IsActiveAndEnabled);
        Assert.Equal("存档又可以保存了", game.Scene.Feedback.Toasts.Current);
    }

    [Fact]
    public void Every_ten_minutes_of_play_a_changed_save_is_backed_up()
    {
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder, new MemoryLog());
        var game = new GameFixture(store);
        string backups = Path.Combine(_folder, "backups");
        int Count() => Directory.Exists(backups) ? Directory.GetFiles(backups, "*.db").Length : 0;
        // Opening the store may already have left backups, so later counts are compared with this
        // one and not with zero.
        int atStart = Count();

        game.Scene.PPM.SaveCoinsAmount(10);
        // Stops 5 s short of the interval; the next 10 s carry play 5 s past it, so the copy must
        // fall between the two counts.
        game.TickSeconds(SaveBackups.EverySeconds - 5f);
        Assert.Equal(atStart, Count());
        game.TickSeconds(10f);
        // The flush comes before the count so that work still pending in the store is not missed.
        Assert.True(store.Flush(TimeSpan.FromSeconds(20)));
        Assert.Equal(atStart + 1, Count());
        // Unchanged values are not copied again.
        game.TickSeconds(SaveBackups.EverySeconds);
        Assert.True(store.Flush(TimeSpan.FromSeconds(20)));
        Assert.Equal(atStart + 1, Count());
    }

    [Theory]
    [InlineData(StoreCondition.MemoryOnly, "进度无法保存：存档位置无法写入\n/data/prefs.db")]
    [InlineData(StoreCondition.Restored, "存档损坏，进度已从备份恢复\n备份时间：2026-03-01 11:05")]
    [InlineData(StoreCondition.StartedFresh, "存档损坏，且没有可用的备份\n进度已从头开始")]
    [InlineData(StoreCondition.Waiting, "进度暂时无法保存：存档正被占用或磁盘已满\n稍后会自动再试")]
    [InlineData(StoreCondition.Saved, "")]
    public void Notice_texts(StoreCondition condition, string expected)
    {
        // The 59 seconds show that the time is cut and not rounded: the text says 11:05, not
        // 11:06.
        DateTime? from = condition == StoreCondition.Restored ? new DateTime(2026, 3, 1, 11, 5, 59, DateTimeKind.Local) : null;
        Assert.Equal(expected, StoreNotice.MessageFor(Languages.Zh, condition, from, "/data/prefs.db"));
    }

    [Fact]
    public void A_long_path_is_broken_into_lines_that_fit_the_card()
    {
        // 6 + 120 + 9 = 135 characters, which at 46 to a line needs at least three lines.
        string path = "/home/" + new string('p', 120) + "/prefs.db";
        string[] lines = StoreNotice.MessageFor(Languages.Zh, StoreCondition.ReadOnly, null, path).Split('\n');
        // The first line is the message. The rest, joined with nothing between, must give the path
        // back, so no hyphen or space may be put in at a break.
        Assert.Equal(path, string.Concat(lines[1..]));
        Assert.All(lines, l => Assert.InRange(l.Length, 1, 46));
    }

    private static void Attribute(string path, string change)
    {
        // As root a file mode does not stop writes; the immutable attribute does.
        if (Environment.UserName != "root")
        {
            File.SetUnixFileMode(path, change == "+i" ? UnixFileMode.UserRead : UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return;
        }

        // A failed chattr fails the test here; otherwise the case would go on with a file that can
        // still be written.
        using var process = Process.Start("chattr", [change, path]);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
