using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Tests.Storage;

namespace Twirlix.Engine.Tests.Files;

/// <summary>
/// Each kind of thing at each path the game opens in its data folder, started as the game starts (the lock, the log
/// file, the store with its journals and backups, an import): it plays on with every saved value kept, or, for the
/// lock, refuses to start with the reason, and what stood in a file's place is told in one line.
/// </summary>
public sealed class FileKindsAtEachPathTests : IDisposable
{
    private const string NewestBackup = "backups/prefs-00000900-20260301-120000.db";
    private const string Import = "twirlix-save-offered.json";

    private static readonly string[] s_paths =
        ["prefs.db-wal", "prefs.db-shm", "prefs.db-journal", NewestBackup, "twirlix.log", DataFolderLock.FileName, Import];

    private static readonly string[] s_kinds = ["regular", "missing", .. FileKinds.Odd];

    private readonly TempFolder _folder = new();
    private readonly ManualTimeProvider _time = new(StoreFixtures.Day1);

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (string path in s_paths)
        {
            foreach (string kind in s_kinds)
            {
                cases.Add(path, kind);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_game_starts_and_keeps_every_value_or_says_why_it_cannot(string where, string kind)
    {
        StoreFixtures.SaveCoins(_folder.Path, 1234, _time, StoreFixtures.Day1);
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, new MemoryLog(), _time))
        {
            store.SetInt("COINS", 4321);
            store.SetInt("SPEEDLEVEL", 3);
        }

        string path = Path.GetFullPath(_folder.File(where));
        FileKinds.Put(kind, path);
        if (kind == "regular" && where == "twirlix.log")
        {
            File.WriteAllText(path, "an older line\n");
        }

        bool odd = kind is not ("regular" or "missing");

        // Everything a start opens, on a worker: a pipe opened for reading would wait for a writer, so a hang fails here.
        var told = new MemoryLog();
        (DataFolderLock? folderLock, string why, SaveFileException? refusedImport) = await Task.Run<(DataFolderLock?, string, SaveFileException?)>(() =>
        {
            DataFolderLock? taken = DataFolderLock.TryAcquire(_folder.Path, out string reason, out _);
            if (taken is null)
            {
                return (null, reason, null);
            }

            using (var fileLog = new FileLog(_folder.File("twirlix.log"), _time, told: told))
            using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, new CompositeLog(told, fileLog), _time))
            {
                fileLog.Info("a line of the session");
                Assert.True(store.IsPersistent);
                Assert.Equal(4321, store.GetInt("COINS"));
                Assert.Equal(3, store.GetInt("SPEEDLEVEL"));
                store.SetInt("MULTIPLIER", 2);
            }

            SaveFileException? import = null;
            if (where == Import)
            {
                import = Record.Exception(() => SaveFile.Read(path)) as SaveFileException;
            }

            return (taken, reason, import);
        }).WaitAsync(TimeSpan.FromSeconds(60));

        using (folderLock)
        {
            if (where == DataFolderLock.FileName && odd)
            {
                // The game exits 3 with this reason; the save is untouched.
                Assert.Null(folderLock);
                Assert.Contains(path, why, StringComparison.Ordinal);
                Assert.Contains(FileKinds.Said(kind), why, StringComparison.Ordinal);
                FileKinds.Remove(path);
            }
            else
            {
                Assert.NotNull(folderLock);
                var naming = told.Lines.Where(l => l.Message.Contains(path, StringComparison.Ordinal) && l.Message.Contains(FileKinds.Said(kind), StringComparison.Ordinal)).ToList();

                // A folder of a backup's name is no file in the listing at all; an import's refusal is its card's text.
                int lines = !odd || where == Import || (where == NewestBackup && kind == "a folder") ? 0 : 1;
                Assert.True(lines == naming.Count, $"{lines} lines naming {path} as {FileKinds.Said(kind)}, found:\n" + string.Join("\n", told.Lines.Select(l => l.Message)));
                if (where == Import && kind != "regular")
                {
                    Assert.Equal(kind == "missing" ? SaveFileProblem.Unreadable : SaveFileProblem.NotASave, refusedImport?.Problem);
                    Assert.Contains(odd ? FileKinds.Said(kind) : path, refusedImport!.Message, StringComparison.Ordinal);
                }
            }
        }

        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(_folder.Path, new MemoryLog(), _time);
        Assert.Equal(StoreCondition.Saved, reopened.Condition);
        Assert.Equal(4321, reopened.GetInt("COINS"));
        Assert.Equal(3, reopened.GetInt("SPEEDLEVEL"));
        Assert.Equal(where == DataFolderLock.FileName && odd ? 0 : 2, reopened.GetInt("MULTIPLIER"));
    }
}
