/*
 * Drives a whole game through ticks and pointer presses and checks which panel the popup stack
 * reports as its top. Each test builds its own fixture, brings up one popup, dismisses it, then
 * expects an empty stack and no visible remains. The ticks between steps are needed because popups
 * appear and slide over game time.
 */
using Twirlix.Engine.Storage;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Progression;

namespace Twirlix.Game.Tests.Scene;

/// <summary>The game-over card, the offline card and the shop on the one popup stack, as the player opens and closes them.</summary>
public class PopupSceneTests
{
    [Fact]
    public void The_shop_is_the_top_while_open_and_closing_the_top_slides_it_away_as_its_close_control_does()
    {
        var game = new GameFixture();
        game.TickSeconds(0.6f);
        Assert.Null(game.Scene.Popups.Top);

        game.Click(game.Scene.Tabs.For(Upgrades.Speed));
        game.TickSeconds(1f);
        Assert.Same(game.Scene.SM.ShopPopup, game.Scene.Popups.Top);

        // The shop accepts the request, but its slide still needs ticks before the state reads
        // CLOSED.
        Assert.True(game.Scene.Popups.CloseTop());
        game.TickSeconds(1f);

        Assert.Equal(PanelState.CLOSED, game.Scene.SM.panelState);
        Assert.Null(game.Scene.Popups.Top);
        Assert.Equal(0f, game.Scene.Shop.BackToGameImage.Color.A);
    }

    [Fact]
    public void The_game_over_card_opens_on_the_stack_when_the_run_ends_stays_on_a_close_request_and_leaves_with_a_choice()
    {
        var game = new GameFixture();
        game.FirmSwipe();
        game.Spinner.swipesLeft = 0;
        // Gives up after 1200 frames, so a run that never ends fails here instead of hanging.
        Assert.True(game.TickUntil(() => game.Controller.GameState == State.GAMEOVER, maxFrames: 60 * 20));
        var card = game.Scene.Popups.Top;
        Assert.NotNull(card);
        Assert.Same(game.Scene.GameOver.Panel, card.Group);

        // False means the card refused: only its own button takes it off the stack.
        Assert.False(game.Scene.Popups.CloseTop());
        Assert.Equal(1f, game.Scene.GameOver.Panel.Alpha);
        game.TickSeconds(0.4f);
        game.Click(game.Scene.GameOver.CollectButton);

        Assert.Null(game.Scene.Popups.Top);
        Assert.Equal(0f, game.Scene.GameOver.Panel.Alpha);
    }

    [Fact]
    public void The_offline_card_is_the_top_a_second_after_a_start_away_and_collecting_takes_it_off()
    {
        var store = new MemoryPreferenceStore();
        var now = new DateTime(2025, 3, 14, 9, 30, 0, DateTimeKind.Utc);
        // SpecifyKind changes the label and not the hours, so 09:00 is written whatever the
        // machine's time zone.
        store.SetString("EXITDATETIME", ExitTimeText.Format(DateTime.SpecifyKind(now - TimeSpan.FromMinutes(30), DateTimeKind.Local), TimeSpan.Zero));
        var game = new GameFixture(store);
        // The saved time means half an hour away only if the fixture's clock began at this moment;
        // one frame is subtracted because building the fixture already advanced it.
        Assert.Equal(now, game.Clock.UtcNow - TimeSpan.FromSeconds(GameFixture.FrameSeconds), TimeSpan.FromSeconds(1));
        Assert.Null(game.Scene.Popups.Top);

        game.TickSeconds(1.1f);
        Assert.Same(game.Scene.Offline.Panel, game.Scene.Popups.Top?.Group);
        game.Click(game.Scene.Offline.CollectButton);

        Assert.Null(game.Scene.Popups.Top);
        Assert.Equal(0f, game.Scene.Offline.Panel.Alpha);
    }
}
