using Twirlix.Engine.Storage;
using Twirlix.Engine.UI;
using Twirlix.Game.Progression;
using Twirlix.Game.Language;

namespace Twirlix.Game.Tests.Scene;

/// <summary>Every upgrade row gets its own tab, page, saved level and texts, through the pointer on the built scene.</summary>
[Collection("Scene")]
public class UpgradeTableTests
{
    [Fact]
    public void The_tab_bar_reads_spinners_then_each_upgrade_row_then_settings_and_stats_with_their_labels()
    {
        var game = new GameFixture();

        var tabs = game.Scene.Tabs.All;

        Assert.Equal(["spinners", "speed", "grease", "restless", "settings", "stats"], tabs.Select(t => t.Key));
        Assert.Equal(["陀螺", "速度", "润滑", "离线", "设置", "统计"], tabs.Select(t => t.Tab.GameObject.GetChild(0).GetChild(1).RequireComponent<Text>().Value));
        Assert.Equal(Upgrades.All.Select(u => Color.From32(u.Tab.Colour)), tabs.Skip(1).Take(Upgrades.All.Count).Select(t => t.Tab.GameObject.RequireComponent<Image>().Color));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_row_loads_its_saved_level_opens_its_own_page_and_a_purchase_saves_under_its_key(int row)
    {
        var upgrade = Upgrades.All[row];
        var store = new MemoryPreferenceStore();
        store.SetInt("COINS", 100_000);
        store.SetInt(upgrade.SavedKey, 2);
        var game = new GameFixture(store);
        game.TickSeconds(0.6f);
        var (_, tab) = game.Scene.Tabs.All[row + 1];

        game.Click(tab);
        game.TickSeconds(1f);
        var shown = game.Scene.SM.GameObject.Children.Select(c => c.GetComponent<PanelGroup>()).Where(g => g is { Alpha: 1f }).ToArray();
        var page = Assert.Single(shown)!.GameObject;
        Assert.Equal(Color.From32(upgrade.Tab.Colour), game.Scene.Shop.Root.RequireComponent<Image>().Color);
        Assert.Contains(Languages.Zh[upgrade.Title] + " (2)", TextsUnder(page));

        var buy = page.Children.Select(c => c.GetComponent<Button>()).Single(b => b is not null)!;
        game.Click(buy);
        game.Tick();

        Assert.Equal(3, upgrade.Level);
        Assert.Equal(3, game.Store.GetInt(upgrade.SavedKey));
        Assert.Equal(100_000 - upgrade.Rule(2).Price, game.Store.GetInt("COINS"));
        Assert.Contains(Languages.Zh[upgrade.Title] + " (3)", TextsUnder(page));
        Assert.Equal(Upgrades.All.Where(u => u != upgrade).Select(_ => 1), Upgrades.All.Where(u => u != upgrade).Select(u => u.Level));
    }

    private static List<string> TextsUnder(Engine.Scene.GameObject obj)
    {
        var texts = obj.Components.OfType<Text>().Select(t => t.Value).ToList();
        foreach (var child in obj.Children)
        {
            texts.AddRange(TextsUnder(child));
        }

        return texts;
    }
}
