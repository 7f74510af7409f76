/*
 * Compiles the drop tool with gcc, drops a freshly written save on a running game, confirms the
 * import card and reads the result back from the game's data folder. Save, tool and data folder
 * share one temporary folder, made by the constructor and removed by Dispose. The game must have
 * ended before its store is opened, so the check sees what is left on disk and not what the game
 * holds in memory.
 */
using System.Diagnostics;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Desktop.Tests;

/// <summary>
/// A save file dropped on the game's window as a file manager drops it (XDND, by tools/xdnd-drop.c), through SDL's
/// own drop event to the import card, whose "替换" is then clicked with xdotool where the game reports it.
/// </summary>
[Collection("Scene")]
public sealed class SaveDropWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twirlix-desktop-tests", Guid.NewGuid().ToString("N"));

    public SaveDropWindowTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void A_save_dropped_on_the_window_and_confirmed_replaces_the_current_one()
    {
        DesktopProcess.NeedVirtualDisplay("xdotool", "gcc");
        string dropper = BuildDropper();
        string save = SaveFile.Write(_folder, new Dictionary<string, PreferenceValue>
        {
            ["COINS"] = PreferenceValue.OfInt(4321),
            ["SPEEDLEVEL"] = PreferenceValue.OfInt(3),
        }, DateTimeOffset.Now);
        string data = Path.Combine(_folder, "data");

        string confirm = SceneNames.Value.ImportConfirm;
        using (var game = RunningGame.StartNeeding(["xdotool"], "--report-ui", "--seed", "1", "--data-dir", data))
        {
            // Each wait resumes after the log line the last one matched, so the waits must stand
            // in the order the game writes those lines.
            game.WaitForLogText("first frame drawn");
            var drop = DesktopProcess.RunTool(game.DisplayName, dropper, game.Window(), save);
            Assert.True(drop.ExitCode == 0, $"the drop did not finish: {drop.Stdout}{drop.Stderr}");
            Assert.Contains("finished", drop.Stdout, StringComparison.Ordinal);

            var card = game.WaitForControls(c => c.Has(confirm), "the import card at rest");
            game.Click(card, confirm);
            game.WaitForLogText("save imported");
            game.Signal("TERM");
            var (exit, stderr) = game.WaitForExit();
            // The shell's code for an end by SIGTERM: 128 + 15 = 143.
            Assert.True(exit == 143, $"exit {exit}\n{stderr}");
        }

        using var store = SqlitePreferenceStore.Open(data, new MemoryLog());
        Assert.Equal(4321, store.GetInt("COINS"));
        Assert.Equal(3, store.GetInt("SPEEDLEVEL"));
    }

    private string BuildDropper()
    {
        string source = RepoFile(Path.Combine("tools", "xdnd-drop.c"));
        string output = Path.Combine(_folder, "xdnd-drop");
        using var gcc = Process.Start(new ProcessStartInfo("gcc", ["-O1", "-o", output, source, "-lX11"]) { RedirectStandardError = true })!;
        // Read to the end before waiting: gcc would block on a full pipe if its errors were left
        // unread.
        string errors = gcc.StandardError.ReadToEnd();
        gcc.WaitForExit();
        string why = $"tools/xdnd-drop.c does not build here (apt-get install gcc libx11-dev): {errors}";
        // A failed build only skips the test on a developer's machine, but fails it where CI is
        // "true" in any letter case, so it cannot quietly drop out there.
        if (gcc.ExitCode != 0 && string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            Assert.Fail(why);
        }

        Skip.If(gcc.ExitCode != 0, why);
        return output;
    }

    /// <summary>
    /// Climbs from the test binaries' folder towards the root and takes the first folder that holds
    /// the path, so the working directory does not matter.
    /// </summary>
    private static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException($"no folder above the tests holds {relative}");
    }
}
