using System.Text.RegularExpressions;
using Twirlix.Game.Language;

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
        Assert.Equal(Enum.GetValues<TextId>().Length, table.Texts.Count);
    }

    [Fact]
    public void A_template_takes_the_same_values_in_every_language()
    {
        var differing = Enum.GetValues<TextId>()
            .Where(id => Languages.All.Select(t => Holes(t[id])).Distinct().Count() > 1)
            .ToList();

        Assert.Empty(differing);
    }

    [Fact]
    public void The_chinese_texts_are_the_games_own()
    {
        var zh = Languages.Default;

        Assert.Same(Languages.Zh, zh);
        Assert.Equal("向左滑动: ", zh[TextId.SwipesLeft]);
        Assert.Equal("离线赚取 5 枚硬币,\n每分钟!", zh.Format(TextId.RestlessNote, 5));
        Assert.Equal("\u30FD(\u273F\uFF9F\u25BD\uFF9F)\u30CE\n \u8FDE\t\u51FB\uFF01", zh[TextId.Combo]);
    }

    [Theory]
    [InlineData("zh", "zh")]
    [InlineData("EN", "en")]
    [InlineData("fr", null)]
    [InlineData("", null)]
    public void A_code_finds_its_table(string code, string? found) => Assert.Equal(found, Languages.Find(code)?.Code);

    private static string Holes(string template) => string.Join(",", Hole().Matches(template).Select(m => m.Value).Order(StringComparer.Ordinal));

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Hole();
}
