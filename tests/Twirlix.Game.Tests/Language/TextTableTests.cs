/*
 * Checks the text tables and the upgrades' own phrases across the languages: nothing missing or
 * empty, the same numbered holes in each, and chosen Chinese wordings exactly as written here. The
 * theories pass only language codes and tab keys, and each test looks the table or upgrade up
 * again from them. A new language or upgrade is picked up from Languages.All and Upgrades.All
 * without a change to the data here.
 */
using System.Text.RegularExpressions;
using Twirlix.Game.Language;
using Twirlix.Game.Progression;

namespace Twirlix.Game.Tests.Language;

public partial class TextTableTests
{
    public static TheoryData<string> Codes => [.. Languages.All.Select(t => t.Code)];

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_table_has_every_text_and_none_is_empty(string code)
    {
        var table = Languages.Find(code)!;

        var missing = Enum.GetValues<TextId>().Where(id => !table.Texts.ContainsKey(id) || table.Texts[id].Length == 0).ToList();

        Assert.Empty(missing);
        // With nothing missing, equal counts also rule out a key that is no TextId.
        Assert.Equal(Enum.GetValues<TextId>().Length, table.Texts.Count);
    }

    public static TheoryData<string, string> RowsAndCodes()
    {
        var data = new TheoryData<string, string>();
        foreach (var upgrade in Upgrades.All)
        {
            foreach (var table in Languages.All)
            {
                data.Add(upgrade.TabKey, table.Code);
            }
        }

        return data;
    }

    // A row carries its own texts; every language must have each of them, as every table has every id.
    [Theory]
    [MemberData(nameof(RowsAndCodes))]
    public void Every_upgrade_row_has_every_text_in_every_language_and_none_is_empty(string row, string code)
    {
        var upgrade = Upgrades.All.Single(u => u.TabKey == row);
        var table = Languages.Find(code)!;

        // Checked first so that a missing language is reported by name; the lookups below would
        // throw KeyNotFoundException instead.
        Assert.True(upgrade.Texts.ContainsKey(code), $"{row} has no '{code}' texts");
        Assert.All(new[] { upgrade.Tab.Label, upgrade.Name, upgrade.Title }, p => Assert.NotEmpty(table[p]));
        // A note is optional, but a row has it in every language or in none.
        Assert.Equal(upgrade.Note is null, upgrade.Texts[code].Note is null);
        Assert.Equal(upgrade.Texts.Keys.Order(StringComparer.Ordinal), Languages.All.Select(t => t.Code).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_phrase_missing_a_language_fails_as_a_missing_table_text_does()
    {
        var phrase = Phrase.Own(new Dictionary<string, string> { ["zh"] = "额外" });

        Assert.Equal("额外", Languages.Zh[phrase]);
        Assert.Equal(Languages.Zh[TextId.UpgradeBuy], Languages.Zh[Phrase.FromTextId(TextId.UpgradeBuy)]);
        // There is no fallback to another language: the phrase has only zh, so reading it in
        // English throws.
        Assert.Throws<KeyNotFoundException>(() => Languages.En[phrase]);
    }

    [Fact]
    public void A_template_takes_the_same_values_in_every_language()
    {
        // Each id gets its holes listed once per language; more than one distinct list, such as
        // {0} in one and nothing in another, marks the id as differing.
        var differing = Enum.GetValues<TextId>()
            .Where(id => Languages.All.Select(t => Holes(t[id])).Distinct().Count() > 1)
            .Select(id => id.ToString())
            .ToList();
        differing.AddRange(Upgrades.All
            .Where(u => u.Note is { } note && Languages.All.Select(t => Holes(t[note])).Distinct().Count() > 1)
            .Select(u => u.TabKey));

        Assert.Empty(differing);
    }

    [Fact]
    public void The_chinese_texts_are_the_games_own()
    {
        var zh = Languages.Default;

        Assert.Same(Languages.Zh, zh);
        Assert.Equal("向左滑动: ", zh[TextId.SwipesLeft]);
        Assert.Equal("离线赚取 5 枚硬币,\n每分钟!", zh.Format(Upgrades.Restless.Note!.Value, 5));
        Assert.Equal(["速度", "润滑", "离线"], new[] { Upgrades.Speed, Upgrades.Grease, Upgrades.Restless }.Select(u => zh[u.Tab.Label]));
        Assert.Equal(["最高转速等级", "润滑轴承等级", "离线挂机等级"], new[] { Upgrades.Speed, Upgrades.Grease, Upgrades.Restless }.Select(u => zh[u.Title]));
        Assert.Equal("\u30FD(\u273F\uFF9F\u25BD\uFF9F)\u30CE\n \u8FDE\t\u51FB\uFF01", zh[TextId.Combo]);
    }

    /// <summary>
    /// Find ignores case, as EN shows, and returns null for a code it doesn't know.
    /// </summary>
    [Theory]
    [InlineData("zh", "zh")]
    [InlineData("EN", "en")]
    [InlineData("fr", null)]
    [InlineData("", null)]
    public void A_code_finds_its_table(string code, string? found) => Assert.Equal(found, Languages.Find(code)?.Code);

    /// <summary>
    /// Sorted because languages may place the same holes in a different order; repeats stay, so {0}
    /// used twice differs from {0} used once.
    /// </summary>
    private static string Holes(string template) => string.Join(",", Hole().Matches(template).Select(m => m.Value).Order(StringComparer.Ordinal));

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Hole();
}
