/*
 * Checks the messages, bursts and marks that answer what the player does, by running the whole
 * game through GameFixture. A test prepares saved values or the outside world first, as the
 * fixture takes them when it is made, then clicks or calls the game and ticks until the effect is
 * due. Toasts are read through Toasts.Current for the one on screen and Toasts.Waiting for those
 * in line. The layout tests compare canvas rectangles from the Bounds helpers.
 */
using Twirlix.Engine.Audio;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Storage;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Progression;
using Twirlix.Game.Scene;
using Twirlix.Game.Scene.Panels;
using Twirlix.Game.Language;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Tests.Presentation.Feedback;

/// <summary>What the player is told after the controls that act outside the game, and the moments of reward.</summary>
public sealed class FeedbackTests : IDisposable
{
    /// <summary>
    /// A folder of its own for every test case, so the listings below see just the files that case
    /// has written.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("twirlix-feedback-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string? ToastOn(GameFixture game) => game.Scene.Feedback.Toasts.Current;

    /// <summary>
    /// Brings the game to the open settings page. The ticks before the click let the game start up,
    /// and those after it let the shop slide in, so the buttons can be pressed.
    /// </summary>
    private GameFixture OnSettingsPage(bool clipboard, bool capture = true)
    {
        var world = new FixtureWorld { DataFolder = _folder, Capture = capture ? new FixtureWorld.FixedCapture() : null };
        world.Clipboard.Available = clipboard;
        var game = new GameFixture(world);
        game.TickSeconds(0.6f);
        game.Click(game.Scene.Tabs.Settings);
        game.TickSeconds(1f);
        return game;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_saved_screenshot_names_its_file_and_copies_its_path_and_the_toast_is_not_in_the_picture(bool clipboard)
    {
        var game = OnSettingsPage(clipboard);
        // Keeps a toast on screen while the screenshot is taken. Without one the check that toasts
        // are hidden in the picture would prove nothing.
        game.Scene.Feedback.Toasts.Show("之前的消息", 10f);
        // Starts at -1, a value the check for 0 does not accept, so the test also fails if the
        // capture is never read.
        float alphaAtCapture = -1f;
        game.World.Capture!.OnRead = () => alphaAtCapture = game.Scene.Feedback.Toasts.Group.Alpha;
        // Cleared so that the clipboard lines counted below come from this screenshot and not from
        // the start of the game.
        game.Log.Clear();

        game.Click(game.Scene.Shop.Settings.ShareButton);
        game.TickSeconds(1.3f);

        string file = Assert.Single(Directory.GetFiles(_folder, "*.png"));
        Assert.Equal(0f, alphaAtCapture);
        // The clipboard gets the full path, while the toast names the file alone.
        Assert.Equal(clipboard ? [file] : [], game.World.Clipboard.Texts);
        Assert.Equal(clipboard ? 0 : 1, game.Log.Infos.Count(l => l.Contains("clipboard", StringComparison.Ordinal)));
        // Waiting holds the text as it was given; Current holds it after Toasts.Wrap, which is why
        // the later check wraps its expected text and this one does not.
        Assert.Contains(FeedbackTexts.ScreenshotSaved(Languages.Zh, Path.GetFileName(file), clipboard), game.Scene.Feedback.Toasts.Waiting);

        // The earlier message finishes first; the screenshot's toast follows and is then on screen.
        game.TickSeconds(10f);
        Assert.Equal(Toasts.Wrap(FeedbackTexts.ScreenshotSaved(Languages.Zh, Path.GetFileName(file), clipboard)), ToastOn(game));
        // The flag must fall again, or the button could not be used for another screenshot.
        Assert.False(game.Scene.Screenshot.isProcessing);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_says_so_and_can_be_tried_again()
    {
        // A file where the data folder should be: nothing can be written under it.
        string blocked = Path.Combine(_folder, "blocked");
        File.WriteAllText(blocked, "");
        var world = new FixtureWorld { DataFolder = blocked, Capture = new FixtureWorld.FixedCapture() };
        var game = new GameFixture(world);
        game.ExpectErrors("could not write the screenshot");
        game.TickSeconds(0.6f);

        game.Scene.Screenshot.shareScreenshot();
        game.TickSeconds(1.3f);

        Assert.Equal(Languages.Zh[TextId.ScreenshotFailed], ToastOn(game));
        Assert.Empty(world.Clipboard.Texts);
        Assert.Contains(blocked, Assert.Single(game.Log.Errors), StringComparison.Ordinal);
        Assert.False(game.Scene.Screenshot.isProcessing);
        // The listing still holds just the blocking file, so the failed attempt left nothing
        // beside it.
        Assert.Equal([blocked], Directory.GetFileSystemEntries(_folder));
    }

    [Theory]
    // Opener works; opener fails and the clipboard takes the link; both fail and the link is shown.
    [InlineData(true, true, null)]
    [InlineData(false, true, "无法打开商店页面\n链接已复制到剪贴板")]
    [InlineData(false, false, "无法打开商店页面\nhttps://play.google.com/store/apps/details?id=com.twirlix.game")]
    public void Rating_where_no_browser_opens_copies_the_link_and_says_so(bool opens, bool clipboard, string? toast)
    {
        var game = OnSettingsPage(clipboard);
        // Set after the page is open and before the click, which is the moment the opener is
        // asked.
        game.Urls.Available = opens;

        game.Click(game.Scene.Shop.Settings.RateButton);

        const string Link = "https://play.google.com/store/apps/details?id=com.twirlix.game";
        Assert.Equal(opens ? [Link] : [], game.Urls.Opened);
        Assert.Equal(!opens && clipboard ? [Link] : [], game.World.Clipboard.Texts);
        // When the browser opens there is no toast at all, since the player can already see the
        // result.
        Assert.Equal(toast is null ? null : Toasts.Wrap(toast), ToastOn(game));
    }

    /// <summary>
    /// The cases cover one unit, two units, and whole days: 135 minutes are 2 hours and 15 minutes,
    /// and 4320 minutes are 3 days with no zero hours or minutes written after them.
    /// </summary>
    [Theory]
    [InlineData(1, "离开了 1分")]
    [InlineData(135, "离开了 2小时15分")]
    [InlineData(3 * 24 * 60, "离开了 3天")]
    public void The_offline_card_says_how_long_the_player_was_away(int minutes, string expected)
    {
        var store = new MemoryPreferenceStore();
        // The fixture's clock has to start at this same moment for the expected spans to come out.
        var now = new DateTime(2025, 3, 14, 9, 30, 0, DateTimeKind.Utc);
        // SpecifyKind changes the label and leaves the hour alone, so with a zero offset the saved
        // text stands for exactly the given number of minutes before now.
        store.SetString("EXITDATETIME", ExitTimeText.Format(DateTime.SpecifyKind(now.AddMinutes(-minutes), DateTimeKind.Local), TimeSpan.Zero));
        var game = new GameFixture(store);
        game.TickSeconds(1.1f);

        Assert.Equal(1f, game.Scene.Offline.Panel.Alpha);
        Assert.True(game.Scene.Offline.AwayText.IsActiveAndEnabled);
        Assert.Equal(expected, game.Scene.Offline.AwayText.Value);
    }

    [Fact]
    public void Collecting_offline_coins_bursts_at_the_coins_with_a_pulse_a_glow_and_a_haptic_and_leaves_them_as_they_were()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("EXITDATETIME", ExitTimeText.Format(DateTime.SpecifyKind(new DateTime(2025, 3, 14, 8, 0, 0), DateTimeKind.Local), TimeSpan.Zero));
        var game = new GameFixture(store);
        game.TickSeconds(1.1f);
        var haptics = (RecordingHapticsBackend)game.Engine.Services.HapticsBackend;
        // The count and the colour are taken before the click, so the later checks measure what
        // collecting changed.
        int pulses = haptics.Pulses.Count;
        var coinsColour = game.Scene.TM.CoinsText.Color;
        var celebration = game.Scene.Feedback.CollectCelebration;

        game.Click(game.Scene.Offline.CollectButton);
        Assert.True(celebration.Playing);
        // A quarter of a second lands in the middle of the burst, when the icon is swollen and the
        // sparks have flown out.
        game.TickSeconds(0.25f);

        Assert.True(game.Scene.Hud.CoinIcon.Transform.LocalScale.X > 1.1f);
        Assert.NotEqual(coinsColour, game.Scene.TM.CoinsText.Color);
        Assert.All(celebration.Sparks, s => Assert.True(s.IsActiveAndEnabled));
        Assert.True(haptics.Pulses.Count > pulses);
        // Takes the farthest spark, which shows that the burst has spread at least 50 units from
        // the coin icon while staying near its reach.
        float spread = celebration.Sparks.Max(s => Vector2Distance(s, game.Scene.Hud.CoinIcon));
        Assert.InRange(spread, 50f, celebration.Reach + 30f);

        game.TickSeconds(Celebration.Seconds);
        Assert.False(celebration.Playing);
        // Compared exactly and not within a range: the effect has to put back the old scale and
        // colour, or repeated bursts would let them drift.
        Assert.Equal(1f, game.Scene.Hud.CoinIcon.Transform.LocalScale.X);
        Assert.Equal(coinsColour, game.Scene.TM.CoinsText.Color);
        Assert.All(celebration.Sparks, s => Assert.False(s.IsActiveAndEnabled));
    }

    [Fact]
    public void Unlocking_a_spinner_bursts_on_its_card_with_the_purchase_sound()
    {
        var store = new MemoryPreferenceStore();
        // At level 2 the spinner at index 1 can be unlocked and the one at index 5 cannot, which
        // gives the test both outcomes from one game.
        store.SetInt("SPINNERLEVEL", 2);
        var game = new GameFixture(store);
        game.TickSeconds(0.1f);
        var card = game.Scene.Shop.Spinners.Manager.Spinners[1].Transform;
        int plays = game.Audio.EventsFor("PurchaseUpgrade").Count(e => e.Action == AudioEvent.Play);

        game.Scene.Shop.Spinners.Manager.UnlockSpinner(1);
        game.TickSeconds(0.25f);

        Assert.True(game.Scene.Feedback.UnlockCelebration.Playing);
        Assert.True(card.LocalScale.X > 1.1f);
        // Exactly one more play, so the sound is neither left out nor started twice.
        Assert.Equal(plays + 1, game.Audio.EventsFor("PurchaseUpgrade").Count(e => e.Action == AudioEvent.Play));
        // Lets the first burst end. Otherwise the last check could not tell an old burst from one
        // wrongly started by the refused unlock.
        game.TickSeconds(1f);
        Assert.Equal(1f, card.LocalScale.X);

        // A spinner that cannot be unlocked brings no burst.
        game.Scene.Shop.Spinners.Manager.UnlockSpinner(5);
        Assert.False(game.Scene.Feedback.UnlockCelebration.Playing);
    }

    /// <summary>Every tab of the bar by its place: the spinners, each upgrade of the table, the settings.</summary>
    public static TheoryData<int> TabPlaces() => [.. Enumerable.Range(0, Upgrades.TabKeys(Upgrades.All).Count)];

    [Theory]
    [MemberData(nameof(TabPlaces))]
    public void The_tab_bar_marks_the_open_tab_while_the_shop_is_out(int index)
    {
        var game = new GameFixture();
        game.TickSeconds(0.6f);
        // An Open of -1 means that no tab is marked, as the shop is still closed.
        Assert.Equal(-1, game.Scene.Tabs.Marker.Open);
        Assert.False(game.Scene.Tabs.Marker.Frame.IsActiveAndEnabled);

        var button = game.Scene.Tabs.All[index].Tab;
        game.Click(button);
        game.TickSeconds(1f);

        Assert.Equal(index, game.Scene.Tabs.Marker.Open);
        Assert.True(game.Scene.Tabs.Marker.Frame.IsActiveAndEnabled);
        // Compares places on the canvas and not just the index, so a frame drawn around the wrong
        // button would fail.
        Assert.Equal(button.Transform.Position.X, game.Scene.Tabs.Marker.Frame.Transform.Position.X);

        // Another tab moves the mark; closing the shop takes it away.
        var other = index == 0 ? game.Scene.Tabs.Settings : game.Scene.Tabs.Spinners;
        game.Click(other);
        game.Tick();
        Assert.Equal(index == 0 ? game.Scene.Tabs.All.Count - 1 : 0, game.Scene.Tabs.Marker.Open);
        game.Click(game.Scene.Shop.CloseButton);
        game.TickSeconds(1f);
        Assert.Equal(-1, game.Scene.Tabs.Marker.Open);
        Assert.False(game.Scene.Tabs.Marker.Frame.IsActiveAndEnabled);
    }

    [Fact]
    public void The_full_bar_notice_shows_on_its_badge_over_the_bar_and_both_go_with_the_run()
    {
        var game = new GameFixture();
        var text = game.Scene.TM.UpgradeFillAmountText;
        // The badge is found as a sibling of the text. Single makes the test fail if there is no
        // such object or more than one.
        var badge = text.GameObject.Parent!.Children.Single(c => c.Name == "UpgradeFillAmountBadge");
        game.TickSeconds(0.6f);
        Assert.False(badge.ActiveInHierarchy);

        // Rotation is in degrees, so the fill is turned from whole turns into degrees by 360. Two
        // turns more than the maximum put the bar clearly past full.
        game.Scene.Stage.Control.totalRotation = (game.Scene.Controller.MaxFill + 2f) * 360f;
        game.Tick(3);
        Assert.Equal("翻倍 !", text.Value);
        Assert.True(badge.ActiveInHierarchy);
        Assert.True(text.FontSize >= 30f);

        // Using up the swipes ends the run, which brings up the game-over panel whose button is
        // clicked next.
        game.Spinner.swipesLeft = 0;
        game.TickSeconds(1f);
        game.Click(game.Scene.GameOver.CollectButton);
        game.TickSeconds(1f);
        Assert.Equal("", text.Value);
        Assert.False(badge.ActiveInHierarchy);
    }

    /// <summary>The canvas rectangle of the named element: (left, bottom, right, top).</summary>
    private static (float L, float B, float R, float T) Bounds(GameFixture game, string name, string? parent = null)
    {
        // Several panels have a child called "Card", so the parent's name can be given to tell
        // them apart. With no parent given, the first object of that name in scene order is taken;
        // a name that is not found throws.
        return Bounds(game.Engine.Scene.ObjectsInOrder.First(o => o.Name == name && (parent is null || o.Parent?.Name == parent)));
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only touch do not overlap: one that ends at x = 10
    /// and one that begins at x = 10 pass.
    /// </summary>
    private static bool Overlap((float L, float B, float R, float T) a, (float L, float B, float R, float T) b) =>
        a.L < b.R && b.L < a.R && a.B < b.T && b.B < a.T;

    [Theory]
    // Elements that can show at once and must not cover each other.
    [InlineData("SpinsText", null, "EndSpinningButton", null)]
    [InlineData("SpinsText", null, "swipeLeftText", null)]
    [InlineData("StoreNoticeCard", null, "MultiplierTrack", null)]
    [InlineData("StoreNoticeCard", null, "MultiplierPill", null)]
    [InlineData("ToastCard", null, "MultiplierTrack", null)]
    [InlineData("ToastCard", null, "MultiplierPill", null)]
    [InlineData("ToastCard", null, "CloseShopButton", null)]
    [InlineData("ToastCard", null, "Card", "GameOverPanel")]
    [InlineData("ToastCard", null, "Card", "EarningPanel")]
    [InlineData("ToastCard", null, "Card", "ImportPanel")]
    public void Nothing_that_shows_together_overlaps(string a, string? aParent, string b, string? bParent)
    {
        var game = new GameFixture();
        // A toast of two lines, as the longest the game usually says.
        game.Scene.Feedback.Toasts.Show("第一行\n第二行", 30f);
        game.Tick();

        // Rectangles are measured whether or not the element is showing, so a panel need not be
        // opened to be checked against the toast.
        var first = Bounds(game, a, aParent);
        var second = Bounds(game, b, bParent);
        Assert.False(Overlap(first, second), $"{a} {first} overlaps {b} {second}");
    }

    [Theory]
    [InlineData("spinners", 1)]
    [InlineData("speed", 2)]
    [InlineData("grease", 1)]
    [InlineData("restless", 3)]
    [InlineData("stats", 2)]
    [InlineData("settings", 3)]
    public void A_toast_over_the_open_shop_covers_nothing_of_the_shop_and_stays_on_the_canvas(string tab, int lines)
    {
        var game = new GameFixture();
        var sm = game.Scene.SM;
        Action open = tab switch
        {
            "spinners" => sm.OpenSpinnersPanel,
            "speed" => sm.OpenSpeedPanel,
            "grease" => sm.OpenGreasePanel,
            "restless" => sm.OpenRestlessPanel,
            "stats" => () => sm.OpenPage(game.Scene.Shop.Stats.Page, default),
            _ => sm.OpenSettingsPanel,
        };
        open();
        game.TickSeconds(1f);
        // The toast is shown after the shop has opened and is made of one to three lines, as its
        // height grows with them.
        game.Scene.Feedback.Toasts.Show(string.Join("\n", Enumerable.Range(1, lines).Select(i => $"第{i}行")), 30f);
        game.Tick();

        var toast = game.Scene.Feedback.Toasts.Bounds;
        // The toast's lower edge must be at or above the top of the shop, and its upper edge may
        // not leave the canvas.
        Assert.InRange(toast.Bottom, GameScene.ShopTop, toast.Top);
        Assert.InRange(toast.Top, toast.Bottom, GameScene.CanvasHeight);

        // Everything the shop shows: its rows, texts, buttons and pictures. The shop's own panel and the dimmed
        // play screen above it lie under the toast.
        var shop = game.Scene.Shop.Root;
        // Keeps what a player could see: active, enabled, and with a combined opacity above 0.05.
        // An element faded out by its group or by its own colour would otherwise be reported as
        // covered.
        var shown = game.AllObjects()
            .Where(o => o != shop && o.ActiveInHierarchy && IsUnder(o, shop) && o.GetComponent<Graphic>() is { Enabled: true } g && PanelGroup.EffectiveAlpha(o) * g.Color.A > 0.05f)
            .Select(o => (o.Name, Box: Bounds(o)))
            .ToList();
        // Assert.All passes on an empty list, so this makes sure that there was something to
        // compare.
        Assert.NotEmpty(shown);
        Assert.All(shown, s => Assert.False(Overlap(toast, s.Box), $"the toast {toast} covers {s.Name} {s.Box}"));
    }

    [Fact]
    public void A_toast_showing_when_the_shop_opens_rises_over_it_and_comes_back_when_it_closes()
    {
        var game = new GameFixture();
        var toasts = game.Scene.Feedback.Toasts;
        // Thirty seconds outlast all the ticks of the test, so the toast cannot run out before it
        // has moved back.
        toasts.Show("第一行\n第二行", 30f);
        game.Tick();
        // With the shop closed the toast hangs from a fixed top; over the open shop it stands on a
        // fixed bottom instead. Each check therefore looks at the edge that does not depend on the
        // number of lines.
        Assert.Equal(FeedbackPieces.ToastTop.Y, toasts.Bounds.Top, 2);

        // It rises as soon as the shop starts to slide in.
        game.Scene.SM.OpenSpeedPanel();
        game.Tick();
        Assert.Equal(FeedbackPieces.ToastOverShop.Y, toasts.Bounds.Bottom, 2);
        game.TickSeconds(1f);

        game.Scene.SM.CloseShopPanelMethod();
        game.TickSeconds(1f);
        Assert.Equal(FeedbackPieces.ToastTop.Y, toasts.Bounds.Top, 2);
        Assert.Equal("第一行\n第二行", toasts.Current);
    }

    [Fact]
    public void A_toast_leaves_the_multiplier_bar_as_soon_as_the_closing_shop_shows_the_bar_again()
    {
        var game = new GameFixture();
        var toasts = game.Scene.Feedback.Toasts;
        game.Scene.SM.OpenSpeedPanel();
        game.TickSeconds(1f);
        toasts.Show("第一行", 30f);
        game.Tick();

        game.Scene.SM.CloseShopPanelMethod();
        int uncoveredFrames = 0;
        // Looks at every frame of the slide, since an overlap could last a single one. The limit
        // of 120 frames ends the loop if the shop never reports that it is closed.
        for (int frame = 0; frame < 120 && game.Scene.SM.panelState != PanelState.CLOSED; frame++)
        {
            game.Tick();
            // The position is the panel's centre, so half the height is added to reach its upper
            // edge.
            float shopTop = game.Scene.Shop.Root.Transform.Position.Y + (ShopPanel.Height / 2f);
            var bar = Bounds(game, "MultiplierTrack");
            // Until the shop's top has dropped below the bar, the bar is hidden at least in part
            // and the toast may still lie over it.
            if (shopTop < bar.B)
            {
                uncoveredFrames++;
                Assert.False(Overlap(toasts.Bounds, bar), $"frame {frame}: the toast {toasts.Bounds} covers the multiplier bar {bar}, which the shop (top {shopTop}) no longer covers");
            }
        }

        // Without this the test would pass if the bar were never uncovered during the slide.
        Assert.True(uncoveredFrames > 0, "the shop never slid away from the bar before it was closed");
        Assert.Equal("第一行", toasts.Current);
    }

    /// <summary>
    /// A shortfall of coins and a locked spinner are both refusals, and either must take the
    /// other's place. The two shortfalls differ, 88 and 188, so the text shows which press it
    /// belongs to.
    /// </summary>
    [Theory]
    // The shortfall of the last press shows at once, in place of the one before; a refusal does not push aside a plain message.
    [InlineData("coins", "coins", "还差 188 金币")]
    [InlineData("coins", "spinner", "达到等级 5 解锁")]
    [InlineData("spinner", "coins", "还差 188 金币")]
    public void A_second_refusal_shows_at_once_in_place_of_the_first(string first, string second, string shown)
    {
        var game = new GameFixture();
        var play = game.Scene.Play;
        game.Scene.SM.OpenSpinnersPanel();
        game.TickSeconds(1f);

        void Refuse(string what, int missing)
        {
            if (what == "coins")
            {
                // Setting the coins to the price less the wanted shortfall makes the message
                // predictable without writing the price into the test.
                game.Scene.PPM.SaveCoinsAmount(play[Upgrades.Speed].Price - missing);
                game.UM.TryUpgradeSpeed();
            }
            else
            {
                game.SpinnerShop.UnlockSpinner(4);
            }
        }

        Refuse(first, 88);
        game.TickSeconds(1f);
        Refuse(second, 188);
        // A single frame, as the second message must show at once and not after the first has run
        // its time.
        game.Tick();

        Assert.Equal(shown, ToastOn(game));
        // The first refusal has to be dropped, not put in line to come back later.
        Assert.Empty(game.Scene.Feedback.Toasts.Waiting);
        Assert.Equal(1f, game.Scene.Feedback.Toasts.Group.Alpha);
    }

    private static bool IsUnder(GameObject obj, GameObject root)
    {
        // Begins at the parent, so an object does not count as being under itself, and ends with
        // false when the chain of parents runs out.
        for (var p = obj.Parent; p is not null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Min is the lower left corner relative to the object's position. At position (100, 50) with
    /// Min (-20, -10) and size 40 by 20 the result is (80, 40, 120, 60). The object must have a
    /// RectPlacement, or this throws.
    /// </summary>
    private static (float L, float B, float R, float T) Bounds(GameObject obj)
    {
        var rect = obj.GetComponent<RectPlacement>()!;
        var p = obj.Transform.Position;
        var min = rect.Min;
        return (p.X + min.X, p.Y + min.Y, p.X + min.X + rect.Size.X, p.Y + min.Y + rect.Size.Y);
    }

    private static float Vector2Distance(Twirlix.Engine.Scene.Component a, Twirlix.Engine.Scene.Component b)
    {
        var d = a.Transform.Position - b.Transform.Position;
        return MathF.Sqrt((d.X * d.X) + (d.Y * d.Y));
    }

    // The import card writes the best run in the form of the coins above it, as the game-over card does.
    [Theory]
    [InlineData(NumberForm.Thousands, "金币 2147484k ", "最佳 2.1k转")]
    [InlineData(NumberForm.WanYi, "金币 21.5亿 ", "最佳 2103转")]
    [InlineData(NumberForm.KiloMegaGiga, "金币 2.1B ", "最佳 2.1K转")]
    public void The_import_card_writes_every_number_in_one_form(NumberForm form, string coins, string best)
    {
        var store = new MemoryPreferenceStore();
        // 2147483647 coins are a little over 2147483 thousands, 21.47 hundred millions or 2.147
        // billions, and each form rounds that its own way. The best run of 2103 stays whole in the
        // second form because it is under ten thousand.
        store.SetInt("COINS", int.MaxValue);
        store.SetInt("BESTSPINAMOUNT", 2103);

        string text = FeedbackTexts.Summary(Languages.Zh, form, SaveSummary.Of(store.Snapshot(), 12, Upgrades.All), DateTimeOffset.UnixEpoch, 12);

        // The expected text ends with a space, so a longer number or another unit after it would
        // not match.
        Assert.Contains(coins, text, StringComparison.Ordinal);
        Assert.EndsWith(best, text, StringComparison.Ordinal);
    }
}
