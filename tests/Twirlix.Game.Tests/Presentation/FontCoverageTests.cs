/*
 * Guards against characters that the bundled fonts cannot draw. The texts come from three sources:
 * a game driven through many of its states, the non-ASCII string literals in the game's source,
 * and the upgrade table in every language. Their characters are compared with the codepoints of
 * the two font files together. The test reads fonts and sources from the repository, so it has to
 * run from a folder inside it.
 */
using System.Text;
using System.Text.RegularExpressions;
using Twirlix.Game.Progression;

namespace Twirlix.Game.Tests.Presentation;

public partial class FontCoverageTests
{
    private static readonly string RepoRoot = FindRepoRoot();

    [Fact]
    public void Every_character_the_scene_shows_or_the_game_spells_is_in_a_bundled_font()
    {
        var drawable = new HashSet<int>(FontCoverage.ReadCodepoints(Path.Combine(RepoRoot, "assets", "fonts", "twirlix-cjk.ttf")));
        drawable.UnionWith(FontCoverage.ReadCodepoints(Path.Combine(RepoRoot, "assets", "fonts", "twirlix-fallback.ttf")));

        var shown = TextsShownInPlay().Concat(NonAsciiLiterals()).Concat(UpgradeRowTexts()).ToList();
        // These two known texts prove that the collecting works. Without them, an empty list of
        // texts would have no missing characters and the test would pass.
        Assert.Contains(shown, t => t.Contains("向左滑动", StringComparison.Ordinal));
        Assert.Contains(shown, t => t.Contains('\u273F', StringComparison.Ordinal));

        // Runes, not chars, so that a character outside the basic plane is looked up as one
        // codepoint and not as two surrogates. Line breaks, tabs and spaces need no glyph.
        var missing = shown
            .SelectMany(t => t.EnumerateRunes())
            .Where(r => r.Value is not ('\n' or '\t' or ' '))
            .Where(r => !drawable.Contains(r.Value))
            .Select(r => $"{r} U+{r.Value:X4}")
            .Distinct()
            .ToList();
        Assert.True(missing.Count == 0, $"not in the bundled fonts (tools/make-fonts.sh rebuilds them from the source's texts): {string.Join(", ", missing)}");
    }

    // A row's texts in every language, whether or not a screen has shown them yet.
    private static IEnumerable<string> UpgradeRowTexts() =>
        Upgrades.All.SelectMany(u => u.Texts.Values).SelectMany(w => new[] { w.Tab, w.Name, w.Title, w.Note ?? "" });

    // Drives the scene through play, a double-skill hit, the game over and every text update, then reads every text.
    private static List<string> TextsShownInPlay()
    {
        var game = new GameFixture();
        var texts = new List<string>();
        // Adds the texts as they stand at this moment. It has to be called before a later step
        // overwrites them, hence the calls between the steps.
        void Collect() => texts.AddRange(game.AllTexts().Select(t => t.Value));

        game.Spinner.SkillDouble = true;
        game.Spinner.SkillDoubleRandim = 50;
        game.Random.Enqueue(0);
        game.FirmSwipe();
        game.Tick(5);
        Collect();
        // The total is in degrees, so this is 30 full turns.
        game.Scene.Stage.Control.totalRotation = 30 * 360f;
        game.Tick(2);
        Collect();
        game.Spinner.swipesLeft = 0;
        game.Tick();
        Collect();

        var tm = game.Scene.TM;
        // The levels are set straight on the fields, with no purchase, so the update calls below
        // are what brings the new values into the labels.
        game.UM.speedLevel = 3;
        game.UM.greaseLevel = 4;
        game.UM.restlessLevel = 5;
        game.SpinnerShop.spinnerLevel = 2;
        tm.UpdateGameTexts();
        tm.UpdateSpinnerLevelText();
        tm.UpdateSpeedUpgradeTexts();
        tm.UpdateGreaseUpgradeTexts();
        tm.UpdateRestlessUpgradeTexts();
        tm.UpdateOfflinePanelTexts(2500);
        tm.ShowUpgradeFillAmountText();
        Collect();
        return texts;
    }

    // The combo text and anything else the game spells but the scene has not shown yet.
    private static IEnumerable<string> NonAsciiLiterals()
    {
        var source = Path.Combine(RepoRoot, "src", "Twirlix.Game");
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            // Build output is skipped, so that only the source's own literals count.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                continue;
            }

            foreach (Match m in LiteralOrComment().Matches(File.ReadAllText(file, Encoding.UTF8)))
            {
                if (m.Groups["text"].Success)
                {
                    string text = Unescape(m.Groups["text"].Value);
                    if (text.Any(c => c > 0x7F))
                    {
                        yield return text;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Handles the escape by the character after the backslash: u turns its four hex digits into
    /// one char, n and t become the control characters, and anything else just loses its backslash,
    /// so \" becomes a quote.
    /// </summary>
    private static string Unescape(string literal) =>
        Escape().Replace(literal, m => m.Value[1] switch
        {
            'u' => ((char)Convert.ToInt32(m.Value[2..], 16)).ToString(),
            'n' => "\n",
            't' => "\t",
            _ => m.Value[1..],
        });

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds assets/fonts, so the depth of
    /// the build output does not matter. Throws when the root is reached without finding it.
    /// </summary>
    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "fonts")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("no folder above the tests holds assets/fonts");
    }

    // A comment is matched only so that its quotes are not taken for a string; a string met first wins, so "//" in one is safe.
    [GeneratedRegex("""'(?:[^'\\\n]|\\.)+'|"(?<text>(?:[^"\\\n]|\\.)*)"|//[^\n]*""")]
    private static partial Regex LiteralOrComment();

    /// <summary>
    /// The four-digit form is tried first. The other way round, the dot would take the u alone and
    /// leave the digits behind as text.
    /// </summary>
    [GeneratedRegex("""\\(u[0-9A-Fa-f]{4}|.)""")]
    private static partial Regex Escape();
}
