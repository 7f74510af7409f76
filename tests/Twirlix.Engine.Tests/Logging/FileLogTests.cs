/*
 * Tests FileLog on real files in temporary folders: the form of a line, rotation by size, lines
 * dropped while the file cannot be written, several writers on one file, and the name of the lock
 * they share. A fixed clock makes the stamps predictable, so whole lines can be compared. The
 * rotation tests write numbered lines and read the numbers back with LinePattern, leaving out the
 * lines marked with ContinuedMark, which repeat the session's first line.
 */
using System.Text.RegularExpressions;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Tests.Storage;

namespace Twirlix.Engine.Tests.Logging;

public partial class FileLogTests
{
    /// <summary>
    /// The 89 milliseconds must come out as .089, which also checks the padding to three digits.
    /// </summary>
    private static readonly TimeProvider Time = new FixedTimeProvider(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.Zero));

    [Fact]
    public void Lines_are_stamped_appended_at_once_and_survive_reopening()
    {
        using var folder = new TempFolder();
        string path = folder.File("twirlix.log");
        File.WriteAllText(path, "earlier\n");

        using (var log = new FileLog(path, Time))
        {
            log.Info("one");

            // Written through per line: a reader (or a crash) sees it before the log is closed.
            Assert.EndsWith($"INFO one{Environment.NewLine}", File.ReadAllText(path), StringComparison.Ordinal);
        }

        using (var log = new FileLog(path, Time))
        {
            // A line break inside a message is written as a backslash and an n, so that one
            // message stays one line of the file.
            log.Error("two\nlines");
        }

        Assert.Equal(
            $"earlier\n2026-03-04 05:06:07.089 [{Environment.ProcessId}] INFO one{Environment.NewLine}" +
            $"2026-03-04 05:06:07.089 [{Environment.ProcessId}] ERROR two\\nlines{Environment.NewLine}",
            File.ReadAllText(path));
    }

    [Fact]
    public void The_file_rotates_at_its_size_and_keeps_three_generations_of_whole_lines_in_order()
    {
        using var folder = new TempFolder();
        string path = folder.File("twirlix.log");
        const int max = 2000;
        using (var log = new FileLog(path, Time, maxBytes: max))
        {
            // Each line takes more than 40 bytes, so 500 of them come to over 20,000, far more
            // than three files of 2000 can hold. The oldest lines must therefore be gone.
            for (int i = 0; i < 500; i++)
            {
                log.Info($"line {i:D4}");
            }
        }

        Assert.False(File.Exists(path + ".3"));
        Assert.Equal(["twirlix.log", "twirlix.log.1", "twirlix.log.2"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var numbers = new List<int>();
        // From the oldest file to the newest, so that the numbers should rise through all three.
        foreach (string file in new[] { path + ".2", path + ".1", path })
        {
            Assert.InRange(new FileInfo(file).Length, 1, max);
            foreach (string line in File.ReadAllLines(file).Where(l => !l.Contains(FileLog.ContinuedMark, StringComparison.Ordinal)))
            {
                Match m = LinePattern().Match(line);
                Assert.True(m.Success, $"not a whole line: {line}");
                numbers.Add(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        // The newest lines are kept, each once, in order, up to the last one written.
        Assert.Equal(499, numbers[^1]);
        // Where the kept lines begin depends on their length, which varies with the process id.
        // The test therefore takes the first number found and asks for an unbroken run from there.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    // However long the session, the newest file (the one never rotated away) holds its first line and its last.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(40)]
    public void Every_file_a_rotation_begins_starts_with_the_session_s_first_line(int rotations)
    {
        using var folder = new TempFolder();
        string path = folder.File("twirlix.log");
        const int max = 1000;
        File.WriteAllText(path, "an earlier session's line\n");
        string first = $"{Stamped} INFO Twirlix 1.2.3 (pid 9) started; data folder /d; options: --frames 9";
        using (var log = new FileLog(path, Time, maxBytes: max))
        {
            log.Info("Twirlix 1.2.3 (pid 9) started; data folder /d; options: --frames 9");

            // A file holds at most 22 of these lines.
            for (int i = 0; i < rotations * 25; i++)
            {
                // 25 lines are more than one file holds, so each count in the test data brings
                // about at least that many rotations.
                log.Info($"line {i:D4}");
            }

            log.Info("quit with exit code 0");
        }

        string[] newest = File.ReadAllLines(path);
        // Two stamps stand in this line: its own, then the mark, then the session's first line
        // with the stamp it was first written with.
        Assert.Equal($"{Stamped} INFO {FileLog.ContinuedMark}{first}", newest[0]);
        Assert.Equal($"{Stamped} INFO quit with exit code 0", newest[^1]);
        Assert.InRange(new FileInfo(path).Length, 1, max);

        // Each file after the first of the session begins so; the first line itself is written once as it is.
        foreach (string older in new[] { path + ".1", path + ".2" }.Where(File.Exists))
        {
            // After few rotations an older file can still be the one the session started in, which
            // begins with the earlier session's line.
            string top = File.ReadLines(older).First();
            Assert.True(top == first || top == "an earlier session's line" || top.EndsWith(FileLog.ContinuedMark + first, StringComparison.Ordinal), top);
        }
    }

    /// <summary>
    /// The process id is part of each stamp, so it is read when the test runs.
    /// </summary>
    private static string Stamped => $"2026-03-04 05:06:07.089 [{Environment.ProcessId}]";

    [Fact]
    public void A_folder_that_is_gone_drops_and_counts_lines_and_one_line_says_so_when_it_is_back()
    {
        using var folder = new TempFolder();
        string dir = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "twirlix.log");
        using var log = new FileLog(path, Time);

        log.Info("first");
        Directory.Delete(dir, recursive: true);
        for (int i = 0; i < 5; i++)
        {
            log.Error($"while gone {i}");
        }

        Assert.Equal(5, log.DroppedLines);
        Directory.CreateDirectory(dir);
        log.Info("back");

        string[] lines = File.ReadAllLines(path);
        // "first" was deleted with its folder. The next successful write puts the notice ahead of
        // its own line, and the count then goes back to 0, so the same loss is not reported twice.
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"ERROR 5 log lines could not be written and were dropped: .+", lines[0]);
        Assert.EndsWith("INFO back", lines[1], StringComparison.Ordinal);
        Assert.Equal(0, log.DroppedLines);
    }

    [Fact]
    public async Task A_named_pipe_in_the_log_s_place_drops_the_lines_instead_of_holding_the_game()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "twirlix.log");
        Storage.StoreFixtures.Run("mkfifo", path);
        using var log = new FileLog(path, Time);

        // Opened for writing, a pipe waits for a reader; the guard turns a hang into a failure.
        await Task.Run(() =>
        {
            log.Info("one");
            log.Error("two");
        }).WaitAsync(TimeSpan.FromSeconds(30));

        // Both lines are given up and counted, and neither call throws.
        Assert.Equal(2, log.DroppedLines);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Several_writers_on_one_file_never_mix_their_lines(int writers)
    {
        using var folder = new TempFolder();
        string path = folder.File("twirlix.log");
        const int perWriter = 300;

        // Long lines, so that a write which is not one piece would show as a broken line.
        string filler = new('x', 2000);
        // Each writer has its own FileLog, as separate processes would. Four writers with 300
        // lines of about 2 KB make some 2.5 MB, well below the 64 MiB limit, so no rotation splits
        // the lines between files.
        var logs = Enumerable.Range(0, writers).Select(_ => new FileLog(path, Time, maxBytes: 64L * 1024 * 1024)).ToArray();
        Parallel.For(0, writers, new ParallelOptions { MaxDegreeOfParallelism = writers }, w =>
        {
            for (int i = 0; i < perWriter; i++)
            {
                logs[w].Info($"w{w} n{i} {filler} end");
            }
        });
        foreach (var log in logs)
        {
            log.Dispose();
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(writers * perWriter, lines.Length);
        Assert.All(lines, l => Assert.Matches($@"^\S+ \S+ \[\d+\] INFO w\d n\d+ {filler} end$", l));
        for (int w = 0; w < writers; w++)
        {
            // The total alone could hide one writer's lost line behind another's repeated one, so
            // each writer is counted separately.
            Assert.Equal(perWriter, lines.Count(l => l.Contains($" w{w} n", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void Writers_sharing_a_file_rotate_it_once_between_them()
    {
        using var folder = new TempFolder();
        string path = folder.File("twirlix.log");
        // 120 lines of about 45 bytes make some 5400 bytes: more than one file of 4000, less than
        // two. If each writer rotated on its own account, a .2 file would appear.
        const int max = 4000;
        var a = new FileLog(path, Time, maxBytes: max);
        var b = new FileLog(path, Time, maxBytes: max);

        // Enough for one rotation: every line stays, in .1 and the new file.
        for (int i = 0; i < 120; i++)
        {
            (i % 2 == 0 ? a : b).Info($"line {i:D4}");
        }

        a.Dispose();
        b.Dispose();

        // The older file comes first, so the numbers must run from 0000 to 0119 across both files,
        // with none lost, repeated or out of order.
        string[] all = [.. File.ReadAllLines(path + ".1"), .. File.ReadAllLines(path).Where(l => !l.Contains(FileLog.ContinuedMark, StringComparison.Ordinal))];
        Assert.False(File.Exists(path + ".2"));
        Assert.Equal(Enumerable.Range(0, 120).Select(i => i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture)), all.Select(l => LinePattern().Match(l).Groups[1].Value));
    }

    /// <summary>
    /// Anchored at both ends, so a line that was cut or run together with another does not match.
    /// The group holds the line's number.
    /// </summary>
    [GeneratedRegex(@"^2026-03-04 05:06:07\.089 \[\d+\] INFO line (\d{4})$")]
    private static partial Regex LinePattern();

    // The lock's name is shared by every process writing the file, so it must not depend on the process: the
    // first half is the standard 64-bit FNV-1a of the bytes (published test values).
    [Theory]
    [InlineData("", "CBF29CE484222325")]
    [InlineData("a", "AF63DC4C8601EC8C")]
    [InlineData("foobar", "85944171F73967E8")]
    public void The_lock_name_is_a_fixed_function_of_the_path(string path, string fnv)
    {
        string name = FileLog.NameHash(System.Text.Encoding.UTF8.GetBytes(path));

        // 24 hex digits: the first 16 are compared with the published hash below, while the last 8
        // are checked here for their form alone.
        Assert.Matches("^[0-9A-F]{24}$", name);
        Assert.StartsWith(fnv, name, StringComparison.Ordinal);
    }

    [Fact]
    public void Paths_that_differ_in_one_byte_name_different_locks()
    {
        // The second and third paths each differ from the first in one letter, one in the middle
        // and one at the very end.
        string[] paths = ["/home/a/.local/share/twirlix/twirlix.log", "/home/b/.local/share/twirlix/twirlix.log", "/home/a/.local/share/twirlix/twirlix.loh"];

        var names = paths.Select(p => FileLog.NameHash(System.Text.Encoding.UTF8.GetBytes(p))).ToHashSet();

        Assert.Equal(paths.Length, names.Count);
    }
}
