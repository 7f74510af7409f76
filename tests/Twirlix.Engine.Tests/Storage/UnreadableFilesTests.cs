using System.Diagnostics;
using Twirlix.Engine.Storage;

namespace Twirlix.Engine.Tests.Storage;

/// <summary>
/// A file of the data folder that the player may not read, met by a start as the game makes it (a child process;
/// as root it runs without the capabilities that read past a file's mode): the start goes on with every saved value,
/// or, for the lock, stops with exit 3 and the reason.
/// </summary>
public sealed class UnreadableFilesTests : IDisposable
{
    private const string NewestBackup = "backups/prefs-00000900-20260301-120000.db";

    private readonly TempFolder _folder = new();
    private readonly ManualTimeProvider _time = new(StoreFixtures.Day1);

    public void Dispose()
    {
        StoreFixtures.Run("chmod", "-R", "u+rwX", _folder.Path);
        _folder.Dispose();
    }

    [Theory]
    [InlineData("prefs.db", 0, "4321 Restored")]
    [InlineData(NewestBackup, 0, "4321 Restored")]
    [InlineData("twirlix.log", 0, "4321 Saved")]
    [InlineData(DataFolderLock.FileName, 3, "")]
    public void A_file_the_player_cannot_read_costs_no_saved_value(string where, int exitCode, string shown)
    {
        Assert.True(OperatingSystem.IsLinux(), "file modes and the child's user are set the Linux way");
        StoreFixtures.SaveCoins(_folder.Path, 1234, _time, StoreFixtures.Day1);
        StoreFixtures.SaveCoins(_folder.Path, 4321, _time, StoreFixtures.Day1.AddMinutes(20));
        string path = _folder.File(where);
        if (where == NewestBackup)
        {
            // Newer than the good one by its number, and unreadable: the one before it is taken.
            File.Copy(Directory.GetFiles(_folder.File("backups")).Order(StringComparer.Ordinal).First(), path);
            File.Delete(_folder.File(SqlitePreferenceStore.FileName));
        }
        else if (!File.Exists(path))
        {
            File.WriteAllText(path, "");
        }

        StoreFixtures.Run("chmod", "000", path);
        (int code, string output, string errors) = RunStart(asRootWithoutOverride: Environment.UserName == "root");

        Assert.True(exitCode == code, $"exit {code}\n{output}\n{errors}");
        Assert.Equal(shown, output.Trim());
        if (exitCode == 3)
        {
            Assert.Contains(path, errors, StringComparison.Ordinal);
        }

        StoreFixtures.Run("chmod", "644", path);
        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(_folder.Path, new Twirlix.Engine.Logging.MemoryLog(), _time);
        Assert.Equal(4321, reopened.GetInt("COINS"));
    }

    private (int Code, string Output, string Errors) RunStart(bool asRootWithoutOverride)
    {
        string dotnet = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        var start = new ProcessStartInfo(asRootWithoutOverride ? "setpriv" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asRootWithoutOverride)
        {
            // Root reads and writes past any mode through these two; without them a mode of 000 keeps it out as
            // it keeps the player out, while the tests' own folders stay open to it.
            foreach (string argument in new[] { "--bounding-set=-dac_override,-dac_read_search", "--", dotnet })
            {
                start.ArgumentList.Add(argument);
            }
        }

        start.ArgumentList.Add(SqlitePreferenceStoreKillTests.ChildPath());
        start.ArgumentList.Add("start");
        start.ArgumentList.Add(_folder.Path);
        using Process child = Process.Start(start)!;
        Task<string> output = child.StandardOutput.ReadToEndAsync();
        Task<string> errors = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(TimeSpan.FromSeconds(60)), "the start did not end within a minute");
        return (child.ExitCode, output.Result, errors.Result);
    }
}
