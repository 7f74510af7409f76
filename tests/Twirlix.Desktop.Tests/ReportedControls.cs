using System.Globalization;
using System.Text.RegularExpressions;

namespace Twirlix.Desktop.Tests;

/// <summary>
/// One "controls at rest" line of a game started with --report-ui: the window's size and, by object name, the
/// rectangle in window points of each control a click would reach, as the game itself lays them out.
/// </summary>
internal sealed partial class ReportedControls
{
    private readonly Dictionary<string, List<(int X, int Y, int Width, int Height)>> _byName;

    private ReportedControls(int width, int height, Dictionary<string, List<(int, int, int, int)>> byName)
    {
        (Width, Height, _byName) = (width, height, byName);
    }

    public int Width { get; }

    public int Height { get; }

    public IEnumerable<string> Names => _byName.Keys;

    public bool Has(string name) => _byName.ContainsKey(name);

    /// <summary>The centre of the one control of that name, where a click lands on it.</summary>
    public (int X, int Y) Centre(string name)
    {
        Assert.True(_byName.TryGetValue(name, out var rects), $"no control {name} takes a click now; those that do: {string.Join(", ", Names)}");
        Assert.True(rects.Count == 1, $"{rects.Count} controls are named {name}: a click cannot tell them apart");
        var (x, y, w, h) = rects[0];
        return (x + (w / 2), y + (h / 2));
    }

    /// <summary>The controls of a report line, or null for any other line.</summary>
    public static ReportedControls? Parse(string line)
    {
        var m = ControlsLine().Match(line);
        if (!m.Success)
        {
            return null;
        }

        var byName = new Dictionary<string, List<(int, int, int, int)>>(StringComparer.Ordinal);
        foreach (string entry in m.Groups[3].Value.Split("; ", StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int space = entry.LastIndexOf(' ');
            int[] r = entry[(space + 1)..].Split(',').Select(v => int.Parse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)).ToArray();
            string name = entry[..space];
            if (!byName.TryGetValue(name, out var list))
            {
                byName[name] = list = [];
            }

            list.Add((r[0], r[1], r[2], r[3]));
        }

        return new ReportedControls(Number(m.Groups[1]), Number(m.Groups[2]), byName);
    }

    /// <summary>The whole second of game time a report line begins, or -1 for any other line.</summary>
    public static long GameSecond(string line)
    {
        var m = SecondLine().Match(line);
        return m.Success ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : -1;
    }

    private static int Number(Group g) => int.Parse(g.Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"report: controls at rest in a (\d+)x(\d+) window:(.*)$")]
    private static partial Regex ControlsLine();

    [GeneratedRegex(@"report: frame \d+, (\d+) s of game time")]
    private static partial Regex SecondLine();
}
