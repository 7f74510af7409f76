/*
 * Runs the built game on a virtual display, drops a save file on its window and checks that the
 * values end up in the game's own store. The steps depend on each other: the drop tool is compiled
 * first, the game must log its first frame before its window is searched for, and the import must
 * be logged before the game's end is awaited. The game's log is the only signal the test has of
 * progress inside that process. The store is opened only after the game has exited.
 */
using System.Diagnostics;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Desktop.Tests;

/// <summary>
/// A save file dropped on the game's window as a file manager drops it (XDND, by tools/xdnd-drop.c), through SDL's
/// own drop event to the import card, whose "替换" is then clicked with xdotool.
/// </summary>
public sealed class SaveDropWindowTests : IDisposable
{
    /// <summary>
    /// A fresh folder per test instance, so the log cannot hold lines of an earlier session that
    /// WaitFor would mistake for this one.
    /// </summary>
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
        string log = Path.Combine(data, "twirlix.log");

        using var display = VirtualDisplay.Start();
        // The game ends by itself after 900 frames, so the drop and the click must both happen
        // within that run. Declared after the display, it is also disposed before it.
        using var game = DesktopProcess.Start(display, "--frames", "900", "--seed", "1", "--data-dir", data);
        WaitFor(game, log, "first frame drawn");
        var window = DesktopProcess.RunTool(display.Name, "xdotool", "search", "--sync", "--onlyvisible", "--name", "Twirlix");
        string id = window.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

        var drop = DesktopProcess.RunTool(display.Name, dropper, id, save);
        Assert.True(drop.ExitCode == 0, $"the drop did not finish: {drop.Stdout}{drop.Stderr}");
        Assert.Contains("finished", drop.Stdout, StringComparison.Ordinal);

        // The card shows a frame or two after the drop; its "替换" sits left of centre under the question (canvas 170, 350).
        Thread.Sleep(1000);
        // With --window the position counts from the window's own corner, so it does not matter
        // where the window sits on the display.
        var click = DesktopProcess.RunTool(display.Name, "xdotool", "mousemove", "--window", id, "170", "610", "click", "1");
        Assert.True(click.ExitCode == 0, click.Stderr);
        WaitFor(game, log, "save imported");

        var run = game.WaitForResult();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        using var store = SqlitePreferenceStore.Open(data, new MemoryLog());
        Assert.Equal(4321, store.GetInt("COINS"));
        Assert.Equal(3, store.GetInt("SPEEDLEVEL"));
    }

    /// <summary>
    /// Compiles the drop tool into the test's folder and returns its path. A failed build skips the
    /// test on a developer's machine but fails it where CI is "true", so the check cannot silently
    /// drop out there.
    /// </summary>
    private string BuildDropper()
    {
        string source = RepoFile(Path.Combine("tools", "xdnd-drop.c"));
        string output = Path.Combine(_folder, "xdnd-drop");
        using var gcc = Process.Start(new ProcessStartInfo("gcc", ["-O1", "-o", output, source, "-lX11"]) { RedirectStandardError = true })!;
        // Read to the end before waiting, since gcc would block on a full error pipe.
        string errors = gcc.StandardError.ReadToEnd();
        gcc.WaitForExit();
        string why = $"tools/xdnd-drop.c does not build here (apt-get install gcc libx11-dev): {errors}";
        if (gcc.ExitCode != 0 && string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            Assert.Fail(why);
        }

        Skip.If(gcc.ExitCode != 0, why);
        return output;
    }

    /// <summary>
    /// Climbs from the test binaries towards the root until a folder holds the relative path, so it
    /// works at whatever depth the build output lies.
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

    private static void WaitFor(DesktopProcess.Running game, string log, string text)
    {
        var waited = Stopwatch.StartNew();
        // The log may not exist yet, and the game may still be writing it, hence the existence
        // check and the shared read.
        while (!(File.Exists(log) && RunningGame.ReadShared(log).Contains(text, StringComparison.Ordinal)))
        {
            Assert.False(game.HasExited, $"the game ended before \"{text}\"");
            Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1), $"no \"{text}\" within a minute");
            Thread.Sleep(50);
        }
    }
}
