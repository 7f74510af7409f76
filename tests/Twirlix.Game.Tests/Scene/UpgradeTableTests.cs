/*
 * Checks that the upgrade table alone decides what the shop builds: tabs, pages, saved levels,
 * purchases, shortcut keys and import texts. Expected values are mostly computed from
 * Upgrades.All, so they follow the table as it grows, while a few literal lists pin the present
 * rows. One set of tests runs over the built-in rows, another appends Extra to the table and
 * passes it to the fixture or to GameScene.Build. The README test holds the written description to
 * the same tab bar, and TextsUnder and RepositoryRoot serve as lookups.
 */
using System.Text.RegularExpressions;
using Twirlix.Engine.Storage;
using Twirlix.Engine.UI;
using Twirlix.Game.Progression;
using Twirlix.Engine.Input;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Presentation.Input;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.SavedState;
using Twirlix.Game.Scene;
using Twirlix.Tests.Shared;

namespace Twirlix.Game.Tests.Scene;

/// <summary>Every upgrade row gets its own tab, page, saved level and texts, through the pointer on the built scene.</summary>
public partial class UpgradeTableTests
{
    [Fact]
    public void The_tab_bar_reads_spinners_then_each_upgrade_row_then_stats_and_settings_with_their_labels()
    {
        var game = new GameFixture();

        var tabs = game.Scene.Tabs.All;
        // The label is the second child of the tab's first child; a change to that nesting breaks
        // this lookup here and in the tests below.
        var labels = tabs.Select(t => t.Tab.GameObject.GetChild(0).GetChild(1).RequireComponent<Text>().Value).ToList();

        Assert.Equal(["spinners", .. Upgrades.All.Select(u => u.TabKey), "stats", "settings"], tabs.Select(t => t.Key));
        // The line above follows the table wherever it goes, so this literal list is what catches
        // a reordering of the first rows.
        Assert.Equal(["spinners", "speed", "grease", "restless"], tabs.Take(4).Select(t => t.Key));
        Assert.Equal(["陀螺", "速度", "润滑", "离线"], labels.Take(4));
        Assert.Equal(["统计", "设置"], labels.TakeLast(2));
        Assert.Equal(Upgrades.All.Select(u => u.Texts["zh"].Tab), labels.Skip(1).Take(Upgrades.All.Count));
        // Skip(1) passes over the spinners tab, which has no row in the table.
        Assert.Equal(Upgrades.All.Select(u => Color.From32(u.Tab.Colour)), tabs.Skip(1).Take(Upgrades.All.Count).Select(t => t.Tab.GameObject.RequireComponent<Image>().Color));
    }

    /// <summary>
    /// Yields row numbers, 0 to 2 for three upgrades, so a row added to the table is tested without
    /// an edit here.
    /// </summary>
    public static TheoryData<int> Rows => [.. Enumerable.Range(0, Upgrades.All.Count)];

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_row_loads_its_saved_level_opens_its_own_page_and_a_purchase_saves_under_its_key(int row)
    {
        var upgrade = Upgrades.All[row];
        var store = new MemoryPreferenceStore();
        store.SetInt("COINS", 100_000);
        // Level 2 differs from the 1 that rows without a saved value start at, so seeing it on the
        // page proves the load.
        store.SetInt(upgrade.SavedKey, 2);
        var game = new GameFixture(store);
        game.TickSeconds(0.6f);
        // Row 0 is tab 1, because the spinners tab comes first.
        var (_, tab) = game.Scene.Tabs.All[row + 1];

        game.Click(tab);
        game.TickSeconds(1f);
        // The page on show is the one child whose group has an alpha of exactly 1. Children
        // without a group give null, which the pattern rejects, and Single then fails if two pages
        // show at once or none does.
        var shown = game.Scene.SM.GameObject.Children.Select(c => c.GetComponent<PanelGroup>()).Where(g => g is { Alpha: 1f }).ToArray();
        var page = Assert.Single(shown)!.GameObject;
        Assert.Equal(Color.From32(upgrade.Tab.Colour), game.Scene.Shop.Root.RequireComponent<Image>().Color);
        Assert.Contains(Languages.Zh[upgrade.Title] + " (2)", TextsUnder(page));

        // Requires exactly one button directly on the page, so a second one added there would make
        // this lookup throw.
        var buy = page.Children.Select(c => c.GetComponent<Button>()).Single(b => b is not null)!;
        game.Click(buy);
        game.Tick();

        Assert.Equal(3, game.Play[upgrade].Level);
        Assert.Equal(3, game.Store.GetInt(upgrade.SavedKey));
        // The price is the rule's at level 2, the level held before the purchase, not at the 3 it
        // leads to.
        Assert.Equal(100_000 - upgrade.Rule(2).Price, game.Store.GetInt("COINS"));
        Assert.Contains(Languages.Zh[upgrade.Title] + " (3)", TextsUnder(page));
        // Compares a list of ones with the other rows' levels, so a purchase that leaked into
        // another row fails.
        Assert.Equal(Upgrades.All.Where(u => u != upgrade).Select(_ => 1), Upgrades.All.Where(u => u != upgrade).Select(u => game.Play[u].Level));
    }

    // A row that exists only here, so a new upgrade needs no more than its row to be sold everywhere.
    private readonly Upgrade Extra = new()
    {
        TabKey = "extra",
        TabColour = ShopTabs.Pink,
        SavedKey = "EXTRALEVEL",
        Rule = UpgradeManager.Linear,
        Texts = new Dictionary<string, UpgradeWords>
        {
            ["zh"] = new(Tab: "额外", Name: "额外", Title: "额外等级"),
            ["en"] = new(Tab: "Extra", Name: "extra", Title: "Extra level"),
        },
        Icon = ShopArt.Grease,
    };

    [Fact]
    public void A_fourth_row_gets_its_tab_key_page_saved_level_purchase_shop_name_and_import_line()
    {
        IReadOnlyList<Upgrade> table = [.. Upgrades.All, Extra];
        var store = new MemoryPreferenceStore();
        store.SetInt("COINS", 100_000);
        store.SetInt(Extra.SavedKey, 2);
        var game = new GameFixture(new FixtureWorld(), store, null, [], table);

        // Its tab sits after the other upgrades, before the statistics and the settings; --shop walks these same names.
        int place = Upgrades.All.Count + 1;
        Assert.Equal(["spinners", .. Upgrades.All.Select(u => u.TabKey), "extra", "stats", "settings"], game.Scene.Tabs.All.Select(t => t.Key));
        Assert.Equal(game.Scene.Tabs.All.Select(t => t.Key), Upgrades.TabKeys(game.Scene.UpgradeTable));
        // With three upgrades place is 4, giving 7 pages: spinners, the three, the extra one,
        // statistics and settings.
        Assert.Equal(place + 3, game.Scene.Shop.Pages.Count);
        Assert.Equal(2, game.Play[Extra].Level);

        // The key of its place opens its page (5 after three upgrades), the last key the settings; the settings page
        // lists the keys as 1 to the last (1-7).
        Key itsKey = Key.D1 + place, settingsKey = itsKey + 2;
        game.TickSeconds(0.6f);
        game.Engine.Keyboard.Press(itsKey);
        game.Engine.Keyboard.Release(itsKey);
        game.TickSeconds(1f);
        var page = game.Scene.Shop.Upgrade(Extra).Page;
        Assert.Equal(1f, page.Alpha);
        Assert.Contains("额外等级 (2)", TextsUnder(page.GameObject));
        Assert.Equal("额外", game.Scene.Tabs.All[place].Tab.GameObject.GetChild(0).GetChild(1).RequireComponent<Text>().Value);
        // Pressed while the shop is already open, so this key has to switch the page rather than
        // open the panel.
        game.Engine.Keyboard.Press(settingsKey);
        game.Engine.Keyboard.Release(settingsKey);
        game.TickSeconds(1f);
        Assert.Equal(1f, game.Scene.Shop.Settings.Page.Alpha);
        Assert.Contains($"1-{place + 3}", game.AllTexts().Select(t => t.Value));

        // Goes back to the extra page first, since a press reaches a buy button only while its
        // page is shown.
        game.Engine.Keyboard.Press(itsKey);
        game.Engine.Keyboard.Release(itsKey);
        game.TickSeconds(1f);
        Assert.Equal(1f, page.Alpha);
        game.Click(game.Scene.Shop.Upgrade(Extra).BuyButton);
        game.Tick();
        Assert.Equal(3, game.Play[Extra].Level);
        Assert.Equal(3, game.Store.GetInt(Extra.SavedKey));
        Assert.Equal(100_000 - Extra.Rule(2).Price, game.Store.GetInt("COINS"));

        // The import card names its level beside the others', in its own words in each language.
        var summary = SaveSummary.Of(game.Store.Snapshot(), 12, table);
        // The snapshot was taken after the purchase, so the extra row reads 3 while the untouched
        // ones read 1.
        string zh = FeedbackTexts.Summary(Languages.Zh, NumberForm.Thousands, summary, DateTimeOffset.UnixEpoch, 12);
        string en = FeedbackTexts.Summary(Languages.En, NumberForm.Thousands, summary, DateTimeOffset.UnixEpoch, 12);
        Assert.Contains("\n速度 1级  润滑 1级  离线 1级  ", zh, StringComparison.Ordinal);
        // The line break at the end pins the extra row as the last entry of its line, just as the
        // leading one above pins speed as the first.
        Assert.Contains("  额外 3级\n", zh, StringComparison.Ordinal);
        Assert.Contains("\nSpeed lv 1  Grease lv 1  Idle lv 1  ", en, StringComparison.Ordinal);
        Assert.Contains("  Extra lv 3\n", en, StringComparison.Ordinal);
    }

    // The start steps run in the engine's order; an upgrade read at any of them must already hold its saved level.
    [Fact]
    public void Saved_levels_are_loaded_when_the_scene_is_built_before_any_start_step()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(Extra.SavedKey, 4);
        store.SetInt(Upgrades.Speed.SavedKey, 3);
        // Built without the fixture, so that no frame is ticked between building the scene and
        // reading the levels.
        var engine = new Engine.GameEngine(new Engine.EngineServices { Log = new Engine.Logging.MemoryLog(), Preferences = store });

        var scene = GameScene.Build(engine, null, [.. Upgrades.All, Extra], SharedArt.Library);

        Assert.Equal((4, 3), (scene.Play[Extra].Level, scene.Play[Upgrades.Speed].Level));
        // The multiplier derived from the level must be ready as well, not only the level itself.
        Assert.Equal(UpgradeManager.Triangular(3).Multiplier, scene.UM.speedMultiplier);
    }

    // The README describes the bar without listing every upgrade, so a new row needs no edit there: the tabs it does
    // name must be the bar's, the fixed ones all there and in order, the upgrades in the rows' order, and the keys row must hold for any count.
    [Fact]
    public void The_readme_names_only_tabs_the_table_builds_in_their_order_and_keys_for_any_number_of_tabs()
    {
        var game = new GameFixture();
        // Line breaks become spaces so that a sentence wrapped in the README can be searched as
        // one piece.
        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md")).ReplaceLineEndings(" ");
        int start = readme.IndexOf("The tab bar opens the shop:", StringComparison.Ordinal);
        // If either phrase disappears from the README its index is -1 and the slice throws, so
        // rewording that sentence means changing this test too.
        string sentence = readme[start..readme.IndexOf("closes it.", start, StringComparison.Ordinal)];
        var labels = game.Scene.Tabs.All.Select(t => t.Tab.GameObject.GetChild(0).GetChild(1).RequireComponent<Text>().Value).ToList();

        var named = NamedLabel().Matches(sentence).Select(m => m.Groups[1].Value).ToList();

        string[] fixedTabs = [labels[0], labels[^2], labels[^1]];
        var upgradeTabs = labels[1..^2];
        Assert.All(named, l => Assert.Contains(l, labels));
        // Filtering keeps the README's order, so this equality demands all three fixed tabs, once
        // each and in the bar's order.
        Assert.Equal(fixedTabs, named.Where(fixedTabs.Contains));
        // Both sides keep only upgrades the README names, so leaving one out passes but swapping
        // two fails: speed then restless is fine, restless then speed is not.
        Assert.Equal(upgradeTabs.Where(named.Contains), named.Where(upgradeTabs.Contains));
        Assert.Contains("--help` lists every tab", sentence, StringComparison.Ordinal);
        Assert.Contains($"| 1, 2, ... | opens the shop on the first, second, ... tab from the left (a key for each tab, up to {KeyboardControls.TabKeyCount}) |", readme, StringComparison.Ordinal);
    }

    /// <summary>
    /// Captures a run of Chinese characters only when a space and an opening bracket follow, so "陀螺
    /// (" gives 陀螺 and other Chinese words in the sentence are passed over.
    /// </summary>
    [GeneratedRegex(@"([\u4E00-\u9FFF]+) \(")]
    private static partial Regex NamedLabel();

    /// <summary>
    /// Climbs from the folder the tests run in until one holds the solution file. Parent is null
    /// above the root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Twirlix.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("no Twirlix.slnx above the test folder");
    }

    /// <summary>
    /// Collects an object's own texts before those of its children, at any depth. Visibility is not
    /// looked at, so callers must first pick the page that is shown.
    /// </summary>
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
