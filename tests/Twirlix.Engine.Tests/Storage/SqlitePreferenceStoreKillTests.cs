using System.Diagnostics;
using System.Globalization;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreKillTests
{
    private const int KilledBySigkill = 128 + 9;

    [Theory]
    [InlineData("write")]
    [InlineData("backup")]
    [InlineData("import")]
    public async Task Process_killed_while_writing_leaves_a_sound_file_with_everything_it_reported(string mode)
    {
        using var folder = new TempFolder();
        // The same folder each time: the next child starts from a file a killed one left.
        foreach (int killAfter in new[] { 1, 30, 300 })
        {
            int lastReported = await RunChildAndKill(mode, folder.Path, killAfter);

            var log = new MemoryLog();
            using SqlitePreferenceStore store = SqlitePreferenceStore.Open(folder.Path, log);
            Assert.True(store.IsPersistent);
            Assert.Empty(log.Lines);
            Assert.Equal(StoreCondition.Saved, store.Condition);
            Assert.DoesNotContain(Directory.GetFiles(folder.Path), f => f.Contains(".broken", StringComparison.Ordinal));
            Assert.All(Directory.GetFiles(Path.Combine(folder.Path, "backups"), "*.db"), AssertSoundBackup);

            // Each round sets text, then float, then counter: the later keys can be at most one round behind.
            int counter = store.GetInt("counter");
            int floatRound = (int)store.GetFloat("float");
            int textRound = int.Parse(store.GetString("text"), CultureInfo.InvariantCulture);
            Assert.True(counter >= lastReported, $"stored {counter}, but the child reported {lastReported}");
            Assert.InRange(floatRound, counter, counter + 1);
            Assert.InRange(textRound, floatRound, counter + 1);
        }
    }

    // Each step of a repair, and two kills in a row: the next start still finds the progress the backups hold.
    [Theory]
    [InlineData("copying")]
    [InlineData("copied")]
    [InlineData("set aside")]
    [InlineData("renamed")]
    [InlineData("copied,set aside")]
    public async Task A_repair_killed_at_any_step_leaves_the_progress_restorable(string steps)
    {
        using var folder = new TempFolder();
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(folder.Path, new MemoryLog()))
        {
            store.SetInt("COINS", 4321);
            store.SetInt("MULTIPLIER", 3);
        }

        StoreFixtures.Break("random bytes", folder.File(SqlitePreferenceStore.FileName));
        foreach (string step in steps.Split(','))
        {
            using Process child = StartChild("repair-kill", folder.Path, step);
            string said = await child.StandardOutput.ReadToEndAsync();
            await child.WaitForExitAsync();
            Assert.True(child.ExitCode == KilledBySigkill, $"the child was not killed at {step}: exit {child.ExitCode}, {said}");
        }

        var log = new MemoryLog();
        using SqlitePreferenceStore next = SqlitePreferenceStore.Open(folder.Path, log);
        Assert.Equal((4321, 3), (next.GetInt("COINS"), next.GetInt("MULTIPLIER")));
        Assert.True(next.IsPersistent);
        Assert.Contains(next.Condition, new[] { StoreCondition.Restored, StoreCondition.Saved });
        Assert.False(File.Exists(folder.File(SqlitePreferenceStore.FileName + ".restoring")));
        Assert.Contains(Directory.GetFiles(folder.Path), f => f.Contains(".broken-", StringComparison.Ordinal));
    }

    /// <summary>Runs the child until it has reported a round, kills it, and returns the last round it reported.</summary>
    private static async Task<int> RunChildAndKill(string mode, string dataFolder, int killAfter)
    {
        using Process child = StartChild(mode, dataFolder);
        Task<string> errors = child.StandardError.ReadToEndAsync();
        int lastReported = 0;
        int reported = 0;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            while (reported < killAfter && await child.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            {
                lastReported = int.Parse(line, CultureInfo.InvariantCulture);
                reported++;
            }
        }
        finally
        {
            // On Unix this is SIGKILL: no handler, no flush, no Dispose runs in the child.
            child.Kill();
            await child.WaitForExitAsync(CancellationToken.None);
        }

        Assert.True(reported == killAfter, $"the child stopped by itself (exit {child.ExitCode}): {await errors}");
        Assert.Equal(KilledBySigkill, child.ExitCode);

        // Rounds printed before the kill are still in the pipe. Text after the last line break may be a
        // number cut short, so it is left out.
        string rest = await child.StandardOutput.ReadToEndAsync(CancellationToken.None);
        string[] lines = rest.Split('\n');
        foreach (string line in lines[..^1])
        {
            lastReported = int.Parse(line, CultureInfo.InvariantCulture);
        }

        return lastReported;
    }

    /// <summary>Starts the child in <paramref name="mode"/> on <paramref name="dataFolder"/>, its output redirected.</summary>
    internal static Process StartChild(string mode, string dataFolder, string? argument = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildPath());
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(dataFolder);
        if (argument is not null)
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start)!;
    }

    private static void AssertSoundBackup(string backup)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={backup};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", command.ExecuteScalar());
        command.CommandText = "SELECT count(*) FROM prefs";
        Assert.True((long)command.ExecuteScalar()! > 0, backup + " holds no values");
    }

    internal static string ChildPath()
    {
        // The child is built beside this project: tests/<project>/bin/<configuration>/<framework>/.
        var framework = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        DirectoryInfo configuration = framework.Parent!;
        DirectoryInfo tests = configuration.Parent!.Parent!.Parent!;
        string path = Path.Combine(tests.FullName, "StoreKillChild", "bin", configuration.Name, framework.Name, "StoreKillChild.dll");
        Assert.True(File.Exists(path), "the child is not built at " + path);
        return path;
    }
}
