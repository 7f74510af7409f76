/*
 * Drives the settings page in a running scene to check the chosen language and number form: what
 * the texts show, what is saved and what the next launch reads back. WithEveryTextWritten and
 * OnSettingsPage bring a fixture to the open page, Shown collects the non-empty texts, and
 * Relaunch starts a second game from the saved state. The tests with a bad saved value must name
 * the expected error when they make the fixture, or the error line itself would fail them.
 */
using Twirlix.Engine.Storage;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Tests.Language;

/// <summary>The language chosen on the settings page, given for one launch, or saved wrong.</summary>
public class LanguageSceneTests
{
    [Fact]
    public void Choosing_english_rewrites_every_text_shown_keeps_the_choice_and_choosing_again_brings_the_chinese_back()
    {
        var game = WithEveryTextWritten(new GameFixture());
        var chinese = Shown(game);
        Assert.Contains(chinese, t => t.Contains("最好记录", StringComparison.Ordinal));

        game.Click(game.Scene.Shop.Settings.LanguageButton);
        game.Tick();

        var english = Shown(game);
        // A text the switch passed over would still hold a Chinese character and fail here, which
        // is why the helper had the texts written first.
        Assert.DoesNotContain(english, HasChinese);
        Assert.Contains("English", english);
        Assert.Contains(english, t => t.StartsWith("Best: ", StringComparison.Ordinal));
        Assert.Contains(english, t => t.StartsWith("Swipes left: ", StringComparison.Ordinal));
        Assert.Contains(english, t => t.StartsWith("Coins per minute\nwhile you are away: ", StringComparison.Ordinal));
        Assert.Equal("en", game.Store.GetString(SettingKeys.Language));

        game.Click(game.Scene.Shop.Settings.LanguageButton);
        game.Tick();
        // The lists are compared in order, so each text has to return in its old place with the
        // same numbers in it.
        Assert.Equal(chinese, Shown(game));
        Assert.Equal("zh", game.Store.GetString(SettingKeys.Language));

        // A third press leaves English saved, so that the relaunch can't pass by falling back to
        // Chinese.
        game.Click(game.Scene.Shop.Settings.LanguageButton);
        var next = game.Relaunch();
        Assert.Same(Languages.En, next.Scene.Words.Table);
        Assert.DoesNotContain(Shown(next), HasChinese);
    }

    [Fact]
    public void A_language_given_for_one_launch_is_spoken_but_not_saved()
    {
        var store = new MemoryPreferenceStore();
        var game = new GameFixture(new FixtureWorld(), store, "en", []);

        Assert.DoesNotContain(Shown(WithEveryTextWritten(game)), HasChinese);
        Assert.False(store.HasKey(SettingKeys.Language));
        // Nothing was saved, so the next launch doesn't inherit English and starts in Chinese.
        Assert.Same(Languages.Zh, game.Relaunch().Scene.Words.Table);
    }

    [Theory]
    [InlineData("klingon")]
    [InlineData("中文")]
    public void An_unknown_saved_language_starts_in_chinese_says_so_once_and_is_replaced(string saved)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(SettingKeys.Language, saved);

        var game = new GameFixture(store, "is unknown");

        Assert.Same(Languages.Zh, game.Scene.Words.Table);
        Assert.Single(game.Log.Errors, e => e.Contains(saved, StringComparison.Ordinal));
        Assert.Equal("zh", store.GetString(SettingKeys.Language));
        // The bad value was replaced in the store, so a second launch has nothing left to report.
        Assert.Empty(game.Relaunch().Log.Errors);
    }

    // Plays a run to its game over and opens the settings page, so that every kind of text has been written once.
    private static GameFixture WithEveryTextWritten(GameFixture game)
    {
        game.TickSeconds(0.6f);
        game.EndRunWith(30);
        Assert.True(game.TickUntil(() => game.Scene.GameOver.Panel.Alpha == 1f), "the run did not end");
        game.Scene.TM.ShowUpgradeFillAmountText();
        game.Play[Upgrades.Restless].SetLevel(4);
        game.Scene.TM.UpdateRestlessUpgradeTexts();
        game.Scene.Controller.SetGame();
        return OnSettingsPage(game);
    }

    private static GameFixture OnSettingsPage(GameFixture game)
    {
        game.TickSeconds(0.6f);
        game.Click(game.Scene.Tabs.Settings);
        // The panel takes some frames to open; 120 is the limit after which the wait gives up and
        // returns false.
        Assert.True(game.TickUntil(() => game.Scene.SM.panelState == PanelState.OPENED, 120), "the shop did not open");
        return game;
    }

    private static List<string> Shown(GameFixture game) => [.. game.AllTexts().Select(t => t.Value).Where(v => v.Length > 0)];

    /// <summary>
    /// Covers U+4E00 to U+9FFF only, so full-width punctuation such as U+FF0C doesn't count as
    /// Chinese.
    /// </summary>
    private static bool HasChinese(string text) => text.Any(c => c is >= '\u4E00' and <= '\u9FFF');

    [Fact]
    public void The_number_form_chosen_on_the_settings_page_writes_every_compact_number_and_is_kept()
    {
        var game = OnSettingsPage(GameFixture.WithSaved(("COINS", 12345)));
        var coins = game.Scene.TM.CoinsText;
        Assert.Equal("12.3k", coins.Value);
        Assert.Equal("12.3k", game.Scene.PlayerSettings.NumberFormText.Value);

        // The forms take turns with each press: 12345 is 12.3k, then 1.2万 (1.2345 rounded to
        // tenths), then 12.3K.
        game.Click(game.Scene.Shop.Settings.NumberFormButton);
        Assert.Equal("1.2万", coins.Value);
        Assert.Equal("1.2万", game.Scene.PlayerSettings.NumberFormText.Value);

        game.Click(game.Scene.Shop.Settings.NumberFormButton);
        Assert.Equal("12.3K", coins.Value);
        Assert.Equal(NumberForms.Code(NumberForm.KiloMegaGiga), game.Store.GetString(SettingKeys.NumberForm));
        Assert.Equal("12.3K", game.Relaunch().Scene.TM.CoinsText.Value);
    }

    [Fact]
    public void An_unknown_saved_number_form_is_the_k_form_said_once_and_replaced()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(SettingKeys.NumberForm, "roman");
        store.SetInt("COINS", 2500);

        var game = new GameFixture(store, "number form 'roman' is unknown");

        Assert.Equal("2.5k", game.Scene.TM.CoinsText.Value);
        Assert.Single(game.Log.Errors);
        Assert.Equal("k", store.GetString(SettingKeys.NumberForm));
    }
}
