/*
 * Checks that a data folder has one lock holder at a time, both inside one process and between
 * processes. Most checks call DataFolderLock.TryAcquire directly; the last test starts child
 * processes that hold the folder and print a running coin count, then reads the store one of them
 * left behind.
 */
using System.Globalization;
using Twirlix.Engine.Storage;

namespace Twirlix.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private const int AlreadyRunning = 3;

    /// <summary>
    /// xUnit creates a new instance per test case, so cases do not share a folder.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Only_one_holder_at_a_time_and_the_lock_is_free_again_once_released()
    {
        // Nothing creates this folder beforehand, so TryAcquire has to cope with its absence.
        string data = Path.Combine(_folder.Path, "not yet made");
        using (DataFolderLock? first = DataFolderLock.TryAcquire(data))
        {
            Assert.NotNull(first);
            Assert.True(first.IsHeld);
            Assert.Null(DataFolderLock.TryAcquire(data));
            // The lock covers one folder only: the parent can be taken while its subfolder is
            // held.
            Assert.NotNull(DataFolderLock.TryAcquire(_folder.Path));
        }

        using DataFolderLock? again = DataFolderLock.TryAcquire(data);
        Assert.NotNull(again);
    }

    // The lock fails closed: what stands in the lock file's place keeps the game from starting, and says why.
    [Theory]
    [InlineData("a folder")]
    [InlineData("a symlink loop")]
    [InlineData("a named pipe")]
    [InlineData("a link to nothing")]
    [InlineData("a link to /dev/full")]
    public async Task Something_that_is_no_lock_file_in_its_place_refuses_the_lock_with_the_reason(string kind)
    {
        string path = Path.Combine(_folder.Path, DataFolderLock.FileName);
        FileKinds.Put(kind, path);

        // A pipe opened for reading would wait for a writer; the lock must not.
        Task<(DataFolderLock? Lock, string Why, bool Held)> taking = Task.Run(() =>
        {
            DataFolderLock? taken = DataFolderLock.TryAcquire(_folder.Path, out string why, out bool held);
            return (taken, why, held);
        });
        (DataFolderLock? folderLock, string reason, bool heldElsewhere) = await taking.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Null(folderLock);
        // This flag separates a folder in use elsewhere from a lock that could not be made.
        Assert.False(heldElsewhere);
        Assert.Contains(path, reason, StringComparison.Ordinal);
        Assert.Contains(FileKinds.Said(kind), reason, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_second_process_exits_without_opening_the_store_and_a_killed_holder_leaves_no_lock()
    {
        using var holder = SqlitePreferenceStoreKillTests.StartChild("hold", _folder.Path);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // Waiting for the first line makes sure the holder has the lock before the second process
        // tries for it.
        string? firstCoins = await holder.StandardOutput.ReadLineAsync(timeout.Token);
        Assert.Equal("1", firstCoins);

        using (var second = SqlitePreferenceStoreKillTests.StartChild("hold", _folder.Path))
        {
            string output = await second.StandardOutput.ReadToEndAsync(timeout.Token);
            string errors = await second.StandardError.ReadToEndAsync(timeout.Token);
            await second.WaitForExitAsync(timeout.Token);
            Assert.Equal(AlreadyRunning, second.ExitCode);
            Assert.Equal("", output);
            Assert.Contains(_folder.Path, errors, StringComparison.Ordinal);
        }

        // A killed process runs no cleanup, so the lock must end with the process itself.
        holder.Kill();
        await holder.WaitForExitAsync(timeout.Token);
        string[] printed = (firstCoins + "\n" + await holder.StandardOutput.ReadToEndAsync(timeout.Token)).Split('\n');
        // The piece after the last newline is dropped, as it is either empty or a number cut short
        // by the kill. "1\n2\n3\n" gives 3.
        int lastReported = printed[..^1].Select(l => int.Parse(l, CultureInfo.InvariantCulture)).Last();

        using DataFolderLock? next = DataFolderLock.TryAcquire(_folder.Path);
        Assert.NotNull(next);
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, new Twirlix.Engine.Logging.MemoryLog());
        // The holder may have saved the next count and died before printing it, hence the one
        // extra.
        Assert.InRange(store.GetInt("COINS"), lastReported, lastReported + 1);
    }
}
