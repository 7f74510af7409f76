/*
 * Checks the three upgrades: the values and price each level gives, the purchase through the shop
 * buttons, and the arrows that point out what can be afforded. Speed and restless share the
 * triangular rule and grease has the linear one; in both the price is 10 times the level times the
 * value. Start-up derives everything from the saved level, so tests prepare a store, launch a
 * fixture and read the live fields through Values. A purchase must keep the store, the
 * controller's coins, the texts and those fields in step. The arrows begin to bob with
 * CheckIfUpgradeAvailable and hide by themselves in a later frame.
 */
using System.Numerics;
using Twirlix.Engine.Storage;
using Twirlix.Game.Progression;

namespace Twirlix.Game.Tests.Progression;

public class UpgradeManagerTests
{
    private static GameFixture Started(int coins = 0, int speed = 0, int grease = 0, int restless = 0)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("COINS", coins);
        Save(store, "SPEEDLEVEL", speed);
        Save(store, "GREASELEVEL", grease);
        Save(store, "RESTLESSLEVEL", restless);
        return new GameFixture(store);
    }

    private static void Save(MemoryPreferenceStore store, string key, int level)
    {
        // Level 0 stands for a key that was never saved, so that a test can also cover a start
        // without one.
        if (level != 0)
        {
            store.SetInt(key, level);
        }
    }

    /// <summary>
    /// The order is fixed and tests rely on it by index: 0 level, 1 present value, 2 value after
    /// the next purchase, 3 price.
    /// </summary>
    private static int[] Values(GameFixture game, string upgrade) => upgrade switch
    {
        "speed" => [game.UM.speedLevel, game.UM.speedMultiplier, game.UM.nextSpeedMultiplier, game.UM.speedUpgradePrice],
        "grease" => [game.UM.greaseLevel, game.UM.greaseMultiplier, game.UM.nextGreaseMultiplier, game.UM.greaseUpgradePrice],
        _ => [game.UM.restlessLevel, game.UM.restlessMultiplier, game.UM.nextRestlessMultiplier, game.UM.restlessUpgradePrice],
    };

    private static void Buy(GameFixture game, string upgrade) => (upgrade switch
    {
        "speed" => game.Scene.UM.PurchaseSpeedButton,
        "grease" => game.Scene.UM.PurchaseGreaseButton,
        _ => game.Scene.UM.PurchaseRestlessButton,
    }).Click();

    // Speed and restless start with the triangular rule, grease with the linear one.
    [Theory]
    [InlineData(0, 1, 3, 10, 3, 6, 30)]
    [InlineData(1, 1, 3, 10, 3, 6, 30)]
    [InlineData(2, 3, 6, 60, 6, 9, 120)]
    [InlineData(3, 6, 10, 180, 9, 12, 270)]
    [InlineData(4, 10, 15, 400, 12, 15, 480)]
    [InlineData(5, 15, 21, 750, 15, 18, 750)]
    public void Start_up_derives_the_values_of_the_saved_level(int saved, int tri, int triNext, int triPrice, int lin, int linNext, int linPrice)
    {
        // At level 4, for example, the triangular rule gives 4 × 5 / 2 = 10, next 15, and a price
        // of 10 × 4 × 10 = 400; the linear rule gives 3 × 4 = 12, next 15, and 10 × 4 × 12 = 480.
        var game = Started(speed: saved, grease: saved, restless: saved);
        int level = Math.Max(saved, 1);

        Assert.Equal([level, tri, triNext, triPrice], Values(game, "speed"));
        Assert.Equal([level, lin, linNext, linPrice], Values(game, "grease"));
        Assert.Equal([level, tri, triNext, triPrice], Values(game, "restless"));
        // A missing level is played as level 1 but not written back by start-up.
        Assert.Equal(saved != 0, game.Store.HasKey("SPEEDLEVEL"));
        Assert.Equal($"最高转速等级 ({level})", game.Scene.TM.SpeedLevelText.Value);
        Assert.Equal(linPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Scene.TM.UpgradeGreasePriceText.Value);
    }

    // Past 46340 the triangular product no longer fits 32 bits: every value stays at the limit, never negative.
    [Theory]
    [InlineData(46341, 1_073_767_311, int.MaxValue)]
    [InlineData(65536, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(-7, 0, 0)]
    public void Values_of_any_level_are_capped_and_never_negative(int level, int triangular, int triangularPrice)
    {
        // Level 46341 gives 46341 × 46342 = 2147534622, just past the 32-bit limit, yet its half
        // still fits and must come out exact. At 65536 the half is too large as well and stays at
        // the limit.
        Assert.Equal(triangular, UpgradeManager.Triangular(level).Multiplier);
        Assert.Equal(triangularPrice, UpgradeManager.Triangular(level).Price);
        foreach ((int multiplier, int next, int price) in new[] { UpgradeManager.Triangular(level), UpgradeManager.Linear(level) })
        {
            Assert.InRange(multiplier, 0, int.MaxValue);
            // The next value may equal the present one, since both stop at the limit, but it may
            // never be lower.
            Assert.InRange(next, multiplier, int.MaxValue);
            Assert.InRange(price, 0, int.MaxValue);
        }
    }

    [Theory]
    [InlineData("speed", 755)]
    [InlineData("grease", 8461)]
    public void The_last_level_for_sale_is_the_one_after_the_last_real_price(string upgrade, int highest)
    {
        var rule = upgrade == "speed" ? Upgrades.Speed : Upgrades.Grease;
        Assert.Equal(highest, rule.HighestLevel);
        // The highest level is the first whose price reaches the limit. Speed costs 2146147900 at
        // level 754 and would cost 2154694500 at 755; grease costs 2147148000 at 8460 and would
        // cost 2147655630 at 8461.
        Assert.True(rule.Rule(highest - 1).Price < int.MaxValue);
        Assert.Equal(int.MaxValue, rule.Rule(highest).Price);

        // The balance equals the capped price, so comparing coins with the price alone would allow
        // this purchase. The level limit has to refuse it.
        var game = Started(coins: int.MaxValue, speed: upgrade == "speed" ? highest : 0, grease: upgrade == "grease" ? highest : 0);
        Buy(game, upgrade);

        Assert.Equal(int.MaxValue, game.Scene.PPM.LoadCoinsAmount());
        Assert.Equal(highest, Values(game, upgrade)[0]);
        Assert.Equal(0, game.Plays("PurchaseUpgrade"));
    }

    [Theory]
    [InlineData("speed", 10, "SPEEDLEVEL", 2, 3, 6, 60)]
    [InlineData("grease", 30, "GREASELEVEL", 2, 6, 9, 120)]
    [InlineData("restless", 10, "RESTLESSLEVEL", 2, 3, 6, 60)]
    public void Buying_with_exactly_the_price_leaves_no_coins_and_raises_the_level(string upgrade, int price, string key, int level, int value, int next, int newPrice)
    {
        var game = Started(coins: price);
        // The controller is given a wrong balance on purpose: the purchase must count from the
        // stored coins and then correct the controller, which ends at 0 and not at 12335.
        game.Controller.COINS = 12345;

        Buy(game, upgrade);

        Assert.Equal(0, game.Scene.PPM.LoadCoinsAmount());
        Assert.Equal(0, game.Controller.COINS);
        Assert.Equal("0", game.Scene.TM.CoinsText.Value);
        Assert.Equal(level, game.Store.GetInt(key));
        Assert.Equal([level, value, next, newPrice], Values(game, upgrade));
        Assert.Equal(1, game.Plays("PurchaseUpgrade"));
    }

    [Theory]
    [InlineData("speed", 9)]
    [InlineData("grease", 29)]
    [InlineData("restless", 9)]
    public void Buying_one_coin_short_changes_nothing_and_is_silent(string upgrade, int coins)
    {
        // The prices at level 1 are 10, 30 and 10, so each row is one coin short.
        var game = Started(coins: coins);
        int[] before = Values(game, upgrade);

        Buy(game, upgrade);

        Assert.Equal(coins, game.Scene.PPM.LoadCoinsAmount());
        Assert.Equal(before, Values(game, upgrade));
        Assert.Equal(0, game.Plays("PurchaseUpgrade"));
        // A refused purchase may not even write the level unchanged, so the keys must still be
        // missing.
        Assert.False(game.Store.HasKey("SPEEDLEVEL") || game.Store.HasKey("GREASELEVEL") || game.Store.HasKey("RESTLESSLEVEL"));
    }

    [Theory]
    [InlineData("speed", 4, 5, 15, 21, 750)]
    [InlineData("grease", 4, 5, 15, 18, 750)]
    [InlineData("restless", 1, 2, 3, 6, 60)]
    [InlineData("restless", 2, 3, 6, 10, 180)]
    [InlineData("restless", 4, 5, 15, 21, 750)]
    public void Each_purchase_pays_the_price_and_keeps_the_store_and_coins_in_step(string upgrade, int purchases, int level, int value, int next, int price)
    {
        var game = Started(coins: 100000);
        int coins = 100000;

        for (int i = 0; i < purchases; i++)
        {
            // The price is read before the purchase, which replaces it with that of the next
            // level. Four speed levels cost 10 + 60 + 180 + 400 = 650.
            coins -= Values(game, upgrade)[3];
            Buy(game, upgrade);
            Assert.Equal(coins, game.Scene.PPM.LoadCoinsAmount());
            Assert.Equal(coins, game.Controller.COINS);
        }

        Assert.Equal([level, value, next, price], Values(game, upgrade));
    }

    // The value the shop offers as next is the one a purchase gives, and a restart at the new level shows it again.
    [Theory]
    [InlineData("speed")]
    [InlineData("grease")]
    [InlineData("restless")]
    public void Next_value_shown_is_what_a_purchase_gives_and_what_a_restart_shows(string upgrade)
    {
        var game = Started(coins: 100000);
        for (int purchase = 0; purchase < 4; purchase++)
        {
            int[] before = Values(game, upgrade);
            Buy(game, upgrade);
            int[] bought = Values(game, upgrade);
            Assert.Equal(before[0] + 1, bought[0]);
            // Index 2 before the purchase is the value offered as next, and index 1 after it is
            // the value received.
            Assert.Equal(before[2], bought[1]);

            // The loop goes on with the relaunched game, so each later purchase also starts from a
            // level read back from the store.
            game = game.Relaunch();
            Assert.Equal(bought, Values(game, upgrade));
        }
    }

    // The page listens to the level: a level taken by anything, not only a purchase, is shown without a call to the texts.
    [Theory]
    [InlineData("speed", 7)]
    [InlineData("grease", 1)]
    [InlineData("restless", 12)]
    public void A_level_taken_outside_a_purchase_is_shown_on_its_page_at_once(string key, int level)
    {
        var game = Started(coins: 5);
        var upgrade = Upgrades.All.Single(u => u.Tab.Key == key);
        var texts = game.Scene.TM.TextsOf(upgrade);
        // The page shows level 1 first, so the rows for 7 and 12 can pass only if the text really
        // changes; the row for 1 sets the level the page already shows.
        Assert.Contains("(1)", texts.Level.Value, StringComparison.Ordinal);

        game.Play[upgrade].SetLevel(level);

        var (value, next, price) = upgrade.Rule(level);
        Assert.EndsWith($"({level})", texts.Level.Value, StringComparison.Ordinal);
        var words = game.Scene.Words;
        Assert.Equal([words.Compact(value), words.Compact(next), words.Compact(price)], [texts.Actual.Value, texts.Next.Value, texts.Price.Value]);
    }

    [Fact]
    public void Restless_bought_from_level_1_pays_its_shown_rate_offline_after_a_restart()
    {
        var game = Started(coins: 10);
        // At level 1 the rate is 1 and the shop offers 3 as the next one, the rate that the
        // purchase must then pay.
        Assert.Equal("3", game.Scene.TM.UpgradeRestlessText.Value);
        Buy(game, "restless");
        Assert.Equal("离线赚取 3 枚硬币,\n每分钟!", game.Scene.TM.EarnEachMinuteText.Value);

        // Moves the saved exit ten minutes into the past, so the relaunched game owes 10 × 3 = 30
        // coins.
        game.Store.SetString("EXITDATETIME", ExitTimeText.Format(game.Clock.LocalNow.AddMinutes(-10), TimeSpan.Zero));
        game = game.Relaunch();
        // The offer is worked out one second after start-up, so the text is read a little later
        // than that.
        game.TickSeconds(1.1f);

        Assert.Equal("3", game.Scene.TM.ActualRestlessText.Value);
        Assert.Equal("30", game.Scene.TM.CoinsEarnedOfflineText.Value);
    }

    [Fact]
    public void Arrows_are_hidden_at_start_and_only_affordable_ones_bob_around_their_rest_position()
    {
        var game = Started(coins: 10);
        // Ten coins already pay for speed and restless, yet no arrow shows until the check is
        // called.
        Assert.All([game.Scene.UM.SpeedShopButton, game.Scene.UM.GreaseShopButton, game.Scene.UM.RestlessShopButton], tab => Assert.Equal(0f, game.Arrow(tab).Color.A));

        game.Scene.UM.CheckIfUpgradeAvailable();
        game.Tick(10);

        var speedArrow = game.Arrow(game.Scene.UM.SpeedShopButton);
        Assert.Equal(1f, speedArrow.Color.A);
        Assert.Equal(1f, game.Arrow(game.Scene.UM.RestlessShopButton).Color.A);
        // Grease costs 30 at level 1, so its arrow stays hidden with 10 coins.
        Assert.Equal(0f, game.Arrow(game.Scene.UM.GreaseShopButton).Color.A);
        var expected = game.Scene.UM.speedArrowInitialPos.Transform.Position + new Vector3(0f, 3f * MathF.Sin(game.Scene.UM.angleSpeed), 0f);
        Assert.Equal(expected, speedArrow.Transform.Position);
        // Eleven steps of 9 rad/s: one taken by the check itself and one in each of the ten
        // frames.
        Assert.InRange(game.Scene.UM.angleSpeed, 11 * 9 * GameFixture.FrameSeconds * 0.999f, 11 * 9 * GameFixture.FrameSeconds * 1.001f);
    }

    [Fact]
    public void An_arrow_hides_on_the_first_step_after_a_purchase_leaves_its_price_out_of_reach()
    {
        var game = Started(coins: 10);
        game.Scene.UM.CheckIfUpgradeAvailable();
        game.Tick(3);

        game.Scene.UM.TryUpgradeSpeed();
        // The purchase does not touch the arrow; its animation notices the new balance on its next
        // step.
        Assert.Equal(1f, game.Arrow(game.Scene.UM.SpeedShopButton).Color.A);
        game.Tick(1);

        Assert.Equal(0f, game.Arrow(game.Scene.UM.SpeedShopButton).Color.A);
        // The purchase spent all ten coins, so restless, which still costs 10, is out of reach
        // too.
        Assert.Equal(0f, game.Arrow(game.Scene.UM.RestlessShopButton).Color.A);
        float phase = game.Scene.UM.angleSpeed;
        game.Tick(5);
        // A hidden arrow does not move on: its angle stands still until it is shown again.
        Assert.Equal(phase, game.Scene.UM.angleSpeed);
    }

    // However many runs end with an upgrade affordable, its arrow keeps one animation, bobbing at 9 rad/s by 3 units.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(184)]
    public void Repeated_availability_checks_keep_one_animation_per_arrow_at_one_rate(int checks)
    {
        var game = Started(coins: 10);
        // Other sequences may already be running, so the test compares with this count and not
        // with zero.
        int sequencesBefore = game.Engine.Sequences.Count;
        for (int i = 0; i < checks; i++)
        {
            game.Scene.UM.CheckIfUpgradeAvailable();
            game.Tick(1);
        }

        float before = game.Scene.UM.angleSpeed;
        float lowest = float.MaxValue, highest = float.MinValue;
        var arrow = game.Arrow(game.Scene.UM.SpeedShopButton);
        for (int frame = 0; frame < 60; frame++)
        {
            game.Tick(1);
            lowest = MathF.Min(lowest, arrow.Transform.Position.Y);
            highest = MathF.Max(highest, arrow.Transform.Position.Y);
        }

        float perFrame = (game.Scene.UM.angleSpeed - before) / 60f;
        // A second animation on the same arrow would add its own step in each frame and double
        // this rate.
        Assert.InRange(perFrame, 9f * GameFixture.FrameSeconds * 0.999f, 9f * GameFixture.FrameSeconds * 1.001f);
        float rest = game.Scene.UM.speedArrowInitialPos.Transform.Position.Y;
        // Sixty frames turn the angle by 9 rad, more than a full circle, so both extremes are
        // passed. The lower bound is 2.9 because a frame seldom falls exactly on the peak of 3.
        Assert.InRange(highest - rest, 2.9f, 3.0001f);
        Assert.InRange(rest - lowest, 2.9f, 3.0001f);
        Assert.Equal(2, game.Scene.UM.BobbingArrows);
        // Ten coins pay for speed and restless, so two sequences are added, whether the check ran
        // once or 184 times.
        Assert.Equal(sequencesBefore + 2, game.Engine.Sequences.Count);
    }

    [Fact]
    public void An_arrow_hidden_by_a_purchase_bobs_again_at_the_next_affordable_check()
    {
        var game = Started(coins: 10);
        game.Scene.UM.CheckIfUpgradeAvailable();
        game.Tick(3);
        game.Scene.UM.TryUpgradeSpeed();
        game.Tick(1);
        Assert.Equal(0f, game.Arrow(game.Scene.UM.SpeedShopButton).Color.A);

        // Coins arrive in the very frame the hidden animation still waits out; 60 buys any one of them.
        game.Store.SetInt("COINS", 60);
        // Speed now costs 60 at level 2, while grease still costs 30 and restless 10, so all three
        // arrows are due.
        Assert.All(Upgrades.All, u => Assert.InRange(game.Play[u].Price, 1, 60));
        game.Scene.UM.CheckIfUpgradeAvailable();
        game.Tick(5);

        Assert.Equal(1f, game.Arrow(game.Scene.UM.SpeedShopButton).Color.A);
        Assert.Equal(Upgrades.All.Count, game.Scene.UM.BobbingArrows);
        // Five or six steps since the second check are accepted. The first run had already taken
        // four, so an angle carried on from there would be too large: the bobbing has to begin
        // again from zero.
        Assert.InRange(game.Scene.UM.angleSpeed, 5 * 9f * GameFixture.FrameSeconds * 0.999f, 6 * 9f * GameFixture.FrameSeconds * 1.001f);
    }

    [Fact]
    public void A_check_with_nothing_affordable_starts_no_animation()
    {
        // Nine coins are one short of the cheapest upgrade, which costs 10.
        var game = Started(coins: 9);
        game.Scene.UM.CheckIfUpgradeAvailable();
        game.Tick(5);

        Assert.All([game.Scene.UM.SpeedShopButton, game.Scene.UM.GreaseShopButton, game.Scene.UM.RestlessShopButton], tab => Assert.Equal(0f, game.Arrow(tab).Color.A));
        Assert.Equal(0f, game.Scene.UM.angleSpeed);
    }
}
