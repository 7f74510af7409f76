using System.Text;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Engine.Tests.Storage;

/// <summary>
/// A data folder deep enough that SQLite would refuse its full path (512 bytes with the journal's name): the store
/// saves, backs up, restores and reopens there as anywhere else.
/// </summary>
public sealed class LongDataFolderTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly ManualTimeProvider _time = new(StoreFixtures.Day1);

    public void Dispose() => _root.Dispose();

    // On Windows a long path reaches SQLite in the form the system takes whole; one already in a namespace is left as it is.
    [Theory]
    [InlineData(@"C:\Users\me\AppData\Local\Twirlix\prefs.db", @"\\?\C:\Users\me\AppData\Local\Twirlix\prefs.db")]
    [InlineData(@"\\server\share\Twirlix\prefs.db", @"\\?\UNC\server\share\Twirlix\prefs.db")]
    [InlineData(@"\\?\C:\Twirlix\prefs.db", @"\\?\C:\Twirlix\prefs.db")]
    [InlineData(@"\\.\C:\Twirlix\prefs.db", @"\\.\C:\Twirlix\prefs.db")]
    public void A_long_windows_path_goes_in_its_extended_form(string full, string extended)
    {
        Assert.Equal(extended, SqliteFiles.WindowsExtendedPath(full));
    }

    [Theory]
    [InlineData(480)]
    [InlineData(600)]
    [InlineData(1000)]
    [InlineData(3000)]
    public void A_store_deep_in_the_folders_saves_backs_up_and_restores(int pathBytes)
    {
        string folder = Deep(pathBytes);
        var log = new MemoryLog();
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(folder, log, _time))
        {
            Assert.Equal(StoreCondition.Saved, store.Condition);
            store.SetInt("COINS", 4321);
            store.SetString("EXITDATETIME", "长路径");
        }

        _time.Now = StoreFixtures.Day1.AddMinutes(20);
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(folder, log, _time))
        {
            Assert.Equal(4321, store.GetInt("COINS"));
            store.SetInt("SPEEDLEVEL", 3);
        }

        Assert.Empty(log.Errors);
        string[] backups = Directory.GetFiles(Path.Combine(folder, "backups"), "prefs-*.db");
        Assert.Equal(2, backups.Length);

        // The store gone, the newest backup is put in its place.
        File.Delete(Path.Combine(folder, SqlitePreferenceStore.FileName));
        var repairLog = new MemoryLog();
        using (SqlitePreferenceStore restored = SqlitePreferenceStore.Open(folder, repairLog, _time))
        {
            Assert.Equal(StoreCondition.Restored, restored.Condition);
            Assert.Equal(4321, restored.GetInt("COINS"));
            Assert.Equal(3, restored.GetInt("SPEEDLEVEL"));
            Assert.Equal("长路径", restored.GetString("EXITDATETIME"));
            restored.SetInt("MULTIPLIER", 2);
        }

        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(folder, new MemoryLog(), _time);
        Assert.Equal(StoreCondition.Saved, reopened.Condition);
        Assert.Equal(2, reopened.GetInt("MULTIPLIER"));
    }

    [Fact]
    public void A_deep_folder_made_anew_at_the_same_path_is_written_not_the_old_one()
    {
        string folder = Deep(700);
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(folder, new MemoryLog(), _time))
        {
            store.SetInt("COINS", 10);
        }

        // Moved away and made again: a descriptor kept of the first folder must not be written through.
        string moved = folder + "-moved";
        Directory.Move(folder, moved);
        Directory.CreateDirectory(folder);
        using (SqlitePreferenceStore fresh = SqlitePreferenceStore.Open(folder, new MemoryLog(), _time))
        {
            Assert.Equal(0, fresh.GetInt("COINS"));
            fresh.SetInt("COINS", 20);
        }

        Assert.True(File.Exists(Path.Combine(folder, SqlitePreferenceStore.FileName)));
        using SqlitePreferenceStore old = SqlitePreferenceStore.Open(moved, new MemoryLog(), _time);
        Assert.Equal(10, old.GetInt("COINS"));
        using SqlitePreferenceStore again = SqlitePreferenceStore.Open(folder, new MemoryLog(), _time);
        Assert.Equal(20, again.GetInt("COINS"));
    }

    /// <summary>A folder whose full path is <paramref name="bytes"/> bytes long, made of 100-byte names.</summary>
    private string Deep(int bytes)
    {
        string folder = _root.Path;
        while (bytes - Encoding.UTF8.GetByteCount(folder) > 201)
        {
            folder = Path.Combine(folder, new string('d', 100));
        }

        folder = Path.Combine(folder, new string('e', bytes - Encoding.UTF8.GetByteCount(folder) - 1));

        Directory.CreateDirectory(folder);
        Assert.Equal(bytes, Encoding.UTF8.GetByteCount(folder));
        return folder;
    }
}
