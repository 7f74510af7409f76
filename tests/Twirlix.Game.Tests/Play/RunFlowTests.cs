/*
 * Plays runs from start to payout on a GameFixture built afresh in each test, and checks score,
 * saved coins and screen along the way. Saved values are seeded when the fixture is made, before
 * the run begins. EndRunWith takes the game from GAME to GAMEOVER, where the pay is already
 * stored, and a click on the card starts the next run and settles how much of it stays. Other
 * tests write the rotation or the swipes directly and tick, to reach a full bar without real
 * spinning.
 */
using Twirlix.Game.Ads;
using Twirlix.Game.Play;

namespace Twirlix.Game.Tests.Play;

public class RunFlowTests
{
    [Fact]
    public void First_launch_starts_a_run_with_nothing_saved()
    {
        var game = new GameFixture();
        var tm = game.Scene.TM;

        Assert.Equal(State.GAME, game.Controller.GameState);
        Assert.Equal(0, game.Controller.COINS);
        // The multiplier is an exponent: 0 reads as x1 on screen, 1 as x2 and 2 as x4, and the
        // bar's length doubles along with it from 25 spins.
        Assert.Equal(0, game.Controller.multiplier);
        Assert.Equal(25f, game.Scene.Controller.MaxFill);
        Assert.Equal(0f, game.Scene.Hud.MultiplierFill.FillAmount);
        Assert.True(game.Scene.Controller.SoundOn);
        Assert.True(game.Scene.SoundObject.ActiveSelf);
        Assert.Equal(0f, game.Scene.GameOver.Panel.Alpha);
        Assert.False(game.Scene.GameOver.Panel.BlocksRaycasts);
        Assert.Equal("0", tm.CoinsText.Value);
        Assert.Equal("x1", tm.MultiplierText.Value);
        Assert.Equal("", tm.UpgradeFillAmountText.Value);

        // The spinner starts before the run, so the run's first swipes text already shows the full swipes.
        Assert.Equal("向左滑动: 10", tm.SwipesLeftText.Value);
        Assert.Contains("进游戏立刻 播放广告", game.Log.Infos);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_run_of_no_spins_pays_nothing_and_the_plain_choice_changes_nothing()
    {
        var game = GameFixture.WithSaved(("COINS", 100));

        game.EndRunWith(0);
        Assert.Equal(State.GAMEOVER, game.Controller.GameState);
        // The pay goes into the store at game over, before any choice; no spins add 0 to the saved
        // 100.
        Assert.Equal(100, game.Store.GetInt("COINS"));

        game.Click(game.Scene.GameOver.PlainButton);
        Assert.Equal(State.GAME, game.Controller.GameState);
        Assert.Equal(100, game.Store.GetInt("COINS"));
        Assert.Equal(100, game.Controller.COINS);
    }

    /// <summary>
    /// Row one fills the bar of 25 exactly, so the multiplier rises from 0 to 1 before the pay is
    /// worked out: 25 x 2 = 50. Row two stays short of its bar of 100 and pays 60 x 4 = 240. Row
    /// three passes 25 many times over yet rises by one step only, paying 1000 x 2.
    /// </summary>
    [Theory]
    [InlineData(0, 25, 1, 50f, 50, 25, "x2")]
    [InlineData(2, 60, 2, 100f, 240, 60, "x4")]
    [InlineData(0, 1000, 1, 50f, 2000, 1000, "x2")]
    public void A_run_pays_spins_times_the_factor_and_the_choices_keep_or_take_back_the_multiplication(
        int savedMultiplier, int spins, int multiplierAfter, float maxFillAfter, int paid, int plain, string factorText)
    {
        var game = GameFixture.WithSaved(("MULTIPLIER", savedMultiplier));

        game.EndRunWith(spins);

        Assert.Equal(multiplierAfter, game.Controller.multiplier);
        Assert.Equal(multiplierAfter, game.Store.GetInt("MULTIPLIER"));
        Assert.Equal(maxFillAfter, game.Scene.Controller.MaxFill);
        Assert.Equal(paid, game.Store.GetInt("COINS"));
        Assert.Equal(factorText, game.Scene.TM.MultiplierGameoverText.Value);
        Assert.Equal(Twirlix.Game.Presentation.Texts.TextManager.Abbreviate(paid), game.Scene.TM.CoinsToCollectText.Value);
        Assert.Equal(1f, game.Scene.GameOver.Panel.Alpha);

        // The same save is played again in a second game, because the first was left on its card
        // with the multiplied pay; the plain choice cuts the stored coins back to the bare spins.
        game = GameFixture.WithSaved(("MULTIPLIER", savedMultiplier));
        game.EndRunWith(spins);
        game.TickSeconds(0.4f);
        game.Click(game.Scene.GameOver.PlainButton);
        Assert.Equal(plain, game.Store.GetInt("COINS"));
        Assert.Equal(plain, game.Controller.COINS);
    }

    [Fact]
    public void Collecting_keeps_the_multiplied_coins()
    {
        var game = new GameFixture();
        game.EndRunWith(25);
        game.TickSeconds(0.4f);

        game.Click(game.Scene.GameOver.CollectButton);

        Assert.Equal(State.GAME, game.Controller.GameState);
        Assert.Equal(50, game.Store.GetInt("COINS"));
        Assert.Equal("50", game.Scene.TM.CoinsText.Value);
        Assert.Equal(0f, game.Scene.Hud.MultiplierFill.FillAmount);
        Assert.Equal("x2", game.Scene.TM.MultiplierText.Value);
    }

    [Fact]
    public void The_full_bar_notice_shows_every_frame_while_full_and_goes_at_game_over()
    {
        var game = new GameFixture();
        var notice = game.Scene.TM.UpgradeFillAmountText;

        // The bar measures rotation in turns of 360 degrees against MaxFill, so 24 turns are 24/25
        // of it and must not bring up the notice.
        game.Scene.Stage.Control.totalRotation = 24 * 360f;
        game.Tick(3);
        Assert.Equal("", notice.Value);

        game.Scene.Stage.Control.totalRotation = 25 * 360f;
        game.Tick(2);
        Assert.Equal(1f, game.Scene.Hud.MultiplierFill.FillAmount);
        Assert.Equal("翻倍 !", notice.Value);
        // Wiping the text by hand tells a notice written every frame from one written just when
        // the bar fills.
        notice.Value = "";
        game.Tick();
        Assert.Equal("翻倍 !", notice.Value);

        // The body was not pushed here, only its counted rotation was set, so with no swipes left
        // the next frame ends the run.
        game.Spinner.swipesLeft = 0;
        game.Tick();
        Assert.Equal(State.GAMEOVER, game.Controller.GameState);
        Assert.Equal("", notice.Value);
    }

    /// <summary>
    /// 50 is the telling row: the run raises MaxFill from 25 to 50, so rotation left over from it
    /// would fill the new bar as well.
    /// </summary>
    [Theory]
    [InlineData(25)]
    [InlineData(50)]
    [InlineData(1000)]
    public void A_run_far_past_the_bar_leaves_no_notice_and_an_empty_bar_after_its_game_over(int spins)
    {
        var game = new GameFixture();

        game.EndRunWith(spins);
        game.Tick(3);
        Assert.Equal("", game.Scene.TM.UpgradeFillAmountText.Value);
        Assert.Equal(0f, game.Scene.Hud.MultiplierFill.FillAmount);

        game.Scene.Controller.SetGame();
        game.Tick(30);
        Assert.Equal("", game.Scene.TM.UpgradeFillAmountText.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cards_more_link_shows_only_with_an_advert_provider_and_only_writes_its_line(bool ads)
    {
        var game = new GameFixture();
        if (ads)
        {
            // Nothing answers there: the start-up fails quietly in the background, which this test does not look at.
            game.ExpectErrors("HttpGetJson", "ADManage", "127.0.0.1:9");
            game.Scene.StartAds(new AdEndpoints("http://127.0.0.1:9/none", "http://127.0.0.1:9/none"));
        }

        game.EndRunWith(4);
        game.TickSeconds(1f);
        int coins = game.Controller.COINS;
        // Clearing the log leaves just what the click writes to be counted; without a provider the
        // click falls on an inactive link and must write nothing.
        game.Log.Clear();

        Assert.Equal(ads, game.Scene.GameOver.MoreButton.IsActiveAndEnabled);
        game.Click(game.Scene.GameOver.MoreButton);

        Assert.Equal(ads ? 1 : 0, game.Log.Infos.Count(l => l == "点击获得更多 播放广告"));
        Assert.Equal(State.GAMEOVER, game.Controller.GameState);
        Assert.Equal(coins, game.Controller.COINS);
    }

    [Fact]
    public void Going_to_the_shop_right_after_a_game_over_hides_the_panel_and_leaves_swiping_off()
    {
        var game = new GameFixture();

        // Past the launch's own delayed permission to swipe, which would otherwise come after the game over.
        game.TickSeconds(0.6f);
        game.EndRunWith(3);
        // The shop is asked for with no tick in between, so the card's appearance has to give way;
        // the second that follows lets delayed steps from either change run before the checks.
        game.Scene.Controller.SetShop();
        game.TickSeconds(1f);

        Assert.Equal(State.SHOP, game.Controller.GameState);
        Assert.Equal(0f, game.Scene.GameOver.Panel.Alpha);
        Assert.False(game.Scene.GameOver.Panel.Interactable);
        Assert.False(game.Spinner.canSpin);
        int swipes = game.Spinner.swipesLeft;
        game.FirmSwipe();
        Assert.Equal(swipes, game.Spinner.swipesLeft);
    }

    [Fact]
    public void The_sound_switch_mutes_every_source_and_shows_the_off_picture()
    {
        var game = new GameFixture();
        game.Click(game.Scene.Tabs.Settings);
        game.TickSeconds(1f);

        game.Click(game.Scene.Shop.Settings.SoundSwitch);

        Assert.False(game.Scene.Controller.SoundOn);
        Assert.False(game.Scene.SoundObject.ActiveSelf);
        Assert.Same(game.Scene.Controller.SoundOFFSprite, game.Scene.Shop.Settings.SoundIcon.Sprite);
        // The source is told to play while the sound object is inactive, and the audio record must
        // hold no Play event for it.
        game.Scene.SC.DoubleKillSound.Play();
        Assert.DoesNotContain(game.Audio.EventsFor("DoubleKill"), e => e.Action == Twirlix.Engine.Audio.AudioEvent.Play);

        game.Click(game.Scene.Shop.Settings.SoundSwitch);
        Assert.True(game.Scene.SoundObject.ActiveSelf);
        Assert.Same(game.Scene.Controller.SoundONSprite, game.Scene.Shop.Settings.SoundIcon.Sprite);
    }
}
