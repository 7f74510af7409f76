/*
 * Follows the scene through time passing outside play: absences that earn coins, the ad start-up
 * over HTTP, and the delayed share capture. The absence tests write an exit time into a store,
 * build the fixture on it and tick past one second, when the offline card appears with the coins
 * earned. Collecting adds those coins to the saved total and lets swipes through again. Most waits
 * are in game time, advanced by ticks, but the ad test also has to wait in real time for its
 * server.
 */
using System.Diagnostics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Storage;
using Twirlix.Game.Ads;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Progression;
using Twirlix.Game.Scene.Panels;
using Twirlix.Tests.Shared;

namespace Twirlix.Game.Tests.Scene;

public class AwayTests
{
    // The fixture's clock: 2025-03-14 09:30 UTC, day 739323.
    private static readonly DateTime Now = new(2025, 3, 14, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// SpecifyKind relabels the time as local without moving the hour, so 09:30 stays 09:30 in the
    /// saved text on a machine in any time zone.
    /// </summary>
    private static string SavedAt(DateTime utc) => ExitTimeText.Format(DateTime.SpecifyKind(utc, DateTimeKind.Local), TimeSpan.Zero);

    /// <summary>
    /// Builds a game whose last exit was the given time ago. The store must be filled before the
    /// fixture reads it, while the rate can be set afterwards because the card works out its coins
    /// only once the game ticks. With a rate of 3 coins a minute, 90 minutes give 270.
    /// </summary>
    private static GameFixture AwayFor(TimeSpan away, int coins)
    {
        var store = new MemoryPreferenceStore();
        store.SetString("EXITDATETIME", SavedAt(Now - away));
        store.SetInt("COINS", coins);
        var game = new GameFixture(store);

        // Whatever the first restless level pays, these tests fix the rate.
        game.UM.restlessMultiplier = 3;
        return game;
    }

    [Fact]
    public void A_first_start_keeps_the_card_hidden_logs_the_visit_and_saves_the_exit_time_after_a_second_and_on_quitting()
    {
        var game = new GameFixture();
        game.TickSeconds(0.9f);
        // Nothing is saved at 0.9 s, and the key is there by 2 s, which brackets the first save
        // around the one-second mark.
        Assert.False(game.Store.HasKey("EXITDATETIME"));
        game.TickSeconds(1.1f);

        Assert.Equal(0f, game.Scene.Offline.Panel.Alpha);
        Assert.False(game.Scene.Offline.Panel.Interactable);
        Assert.True(game.Store.HasKey("EXITDATETIME"));
        Assert.Equal("739323", game.Store.GetString("SaveTime"));

        game.Engine.Quit();

        Assert.Equal(SavedAt(Now), game.Store.GetString("EXITDATETIME"));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void After_90_minutes_away_swipes_wait_for_the_card_and_collecting_pays_270()
    {
        var game = AwayFor(TimeSpan.FromMinutes(90), coins: 1000);
        int swipes = game.Spinner.swipesLeft;

        // Swiping is allowed 0.5 s after the run starts; the card is still pending then.
        game.TickSeconds(0.55f);
        game.FirmSwipe();
        // The swipe was ignored although the card is not visible yet; a swipe let through would
        // have used one up.
        Assert.Equal(swipes, game.Spinner.swipesLeft);
        Assert.Equal(0f, game.Scene.Offline.Panel.Alpha);

        game.TickSeconds(0.5f);
        Assert.Equal(1f, game.Scene.Offline.Panel.Alpha);
        Assert.Equal("270", game.Scene.TM.CoinsEarnedOfflineText.Value);
        Assert.Equal("270", game.Scene.TM.CoinsEarnedOfflineButtonText.Value);
        // The amount text must sit two levels below the card's panel, or it would not show and
        // hide with it.
        Assert.Same(game.Scene.Offline.Panel.GameObject, game.Scene.TM.CoinsEarnedOfflineText.GameObject.Parent!.Parent);
        Assert.True(game.Scene.TM.CoinsEarnedOfflineText.GameObject.ActiveInHierarchy);

        game.Click(game.Scene.Offline.CollectButton);

        Assert.Single(game.Audio.EventsFor("CollectCoins"), e => e.Action == Engine.Audio.AudioEvent.Play);
        Assert.Equal(1270, game.Store.GetInt("COINS"));
        Assert.Equal(1270, game.Controller.COINS);
        // The shown total is shortened and rounded, 1270 to 1.3k, so exact amounts are checked on
        // the store and the controller.
        Assert.Equal("1.3k", game.Scene.TM.CoinsText.Value);
        Assert.Equal(0f, game.Scene.Offline.Panel.Alpha);

        // Swiping does not have to return at the very moment of collecting; the test allows a
        // quarter of a second.
        game.TickSeconds(0.25f);
        game.FirmSwipe();
        Assert.Equal(swipes - 1, game.Spinner.swipesLeft);
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// Quitting before collecting must not use up the reward. If the quit only recorded the present
    /// as the exit time, the next start would find no absence to pay for.
    /// </summary>
    [Fact]
    public void A_game_closed_with_the_card_up_offers_the_same_coins_on_the_next_start()
    {
        var game = AwayFor(TimeSpan.FromMinutes(90), coins: 1000);
        game.TickSeconds(2f);
        Assert.Equal("270", game.Scene.TM.CoinsEarnedOfflineText.Value);

        game.Engine.Quit();
        var next = game.Relaunch();
        // The rate was set by hand on the first game and is not in the save, so it has to be set
        // again on the new one.
        next.UM.restlessMultiplier = 3;
        next.TickSeconds(1.1f);

        Assert.Equal(1f, next.Scene.Offline.Panel.Alpha);
        Assert.Equal("270", next.Scene.TM.CoinsEarnedOfflineText.Value);
        next.Click(next.Scene.Offline.CollectButton);
        Assert.Equal(1270, next.Store.GetInt("COINS"));
    }

    [Fact]
    public void At_the_first_restless_level_an_absence_pays_a_coin_a_minute()
    {
        var store = new MemoryPreferenceStore();
        // The extra half minute checks that a part of a minute earns nothing: 90.5 minutes pay 90.
        // AwayFor is not used because it would overwrite the level's own rate.
        store.SetString("EXITDATETIME", SavedAt(Now - TimeSpan.FromMinutes(90.5)));
        var game = new GameFixture(store);
        game.TickSeconds(1.1f);

        Assert.Equal("90", game.Scene.TM.CoinsEarnedOfflineText.Value);
    }

    [Fact]
    public void Ten_days_away_offers_the_cap()
    {
        var game = AwayFor(TimeSpan.FromDays(10), coins: 0);
        // Ten days are 14,400 minutes, which at this rate would pay 144,000,000, well over the cap
        // shown as 100000k.
        game.UM.restlessMultiplier = 10_000;
        game.TickSeconds(1.1f);

        Assert.Equal(OfflineCard.MaxEarnedCoins, game.Scene.Restless.coinsEarned);
        Assert.Equal("100000k", game.Scene.TM.CoinsEarnedOfflineText.Value);
    }

    [Fact]
    public void The_ad_sequence_in_the_scene_delivers_the_ids_to_the_receiver_on_the_canvas()
    {
        const string doc = """{"com.twirlix.game":{"Twirlix":{"banner":"b","intersititial":"i","reward":"r","full":"f","start":"s"}}}""";
        using var server = new LocalHttpServer(new Dictionary<string, (int, string, int)> { [AdEndpoints.DocumentPath] = (200, doc, 0) });
        var game = new GameFixture();

        var init = game.Scene.StartAds(new AdEndpoints(server.Url(AdEndpoints.DocumentPath), server.Url("/fallback")));
        var watch = Stopwatch.StartNew();
        // The reply arrives in real time, while the sequence moves on only when the game ticks, so
        // the loop does both. The 20-second limit turns a stuck download into a failed test
        // instead of a hang.
        while (!init.IsDone && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            game.Tick();
            Thread.Sleep(1);
        }

        Assert.False(init.Failed);
        Assert.Same(game.Scene.AdReceiver, game.Scene.Canvas.GetComponent<AdReceiver>());
        Assert.Equal("r", game.Scene.AdReceiver.Received!.reward);
        Assert.Same(game.Scene.AdDownload, SingleInstance.Stored<HttpGetJson>(game.Engine.Scene));
        // Both quotation marks are U+201C, the opening one, so a closing mark at the end would not
        // match.
        Assert.Contains("\u201Cinit3 finish\u201C", game.Log.Infos);
    }

    [Fact]
    public void The_share_control_on_the_settings_page_closes_the_shop_at_once_and_captures_a_second_later()
    {
        var game = new GameFixture();
        game.TickSeconds(0.6f);
        game.Click(game.Scene.Tabs.Settings);
        game.TickSeconds(1f);
        Assert.Equal(PanelState.OPENED, game.Scene.SM.panelState);

        game.Click(game.Scene.Shop.Settings.ShareButton);

        Assert.True(game.Scene.Screenshot.isProcessing);
        Assert.Equal(PanelState.CLOSING, game.Scene.SM.panelState);
        // At 0.9 s the capture has not been tried, so no error is logged; another 0.2 s passes the
        // one-second mark and brings the expected failure.
        game.TickSeconds(0.9f);
        Assert.Empty(game.Log.Errors);

        // The headless fixture has no screen to capture: the share fails there and stays marked as under way.
        game.ExpectErrors("cannot capture");
        game.TickSeconds(0.2f);
        Assert.Contains("cannot capture", Assert.Single(game.Log.Errors), StringComparison.Ordinal);
        Assert.True(game.Scene.Screenshot.isProcessing);
        Assert.Equal(PanelState.CLOSED, game.Scene.SM.panelState);
    }
}
