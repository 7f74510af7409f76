using System.Numerics;
using Twirlix.Engine.Storage;
using Twirlix.Game.Play;
using Twirlix.Game.Progression;

namespace Twirlix.Game.Tests.Progression;

[Collection("Scene")]
public class UpgradeManagerTests
{
    private static ShopRig Started(int coins = 0, int speed = 0, int grease = 0, int restless = 0)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("COINS", coins);
        Save(store, "SPEEDLEVEL", speed);
        Save(store, "GREASELEVEL", grease);
        Save(store, "RESTLESSLEVEL", restless);
        var rig = new ShopRig(store);
        rig.Frames(1);
        return rig;
    }

    private static void Save(MemoryPreferenceStore store, string key, int level)
    {
        if (level != 0)
        {
            store.SetInt(key, level);
        }
    }

    private static int[] Values(string upgrade) => upgrade switch
    {
        "speed" => [UpgradeManager.speedLevel, UpgradeManager.speedMultiplier, UpgradeManager.nextSpeedMultiplier, UpgradeManager.speedUpgradePrice],
        "grease" => [UpgradeManager.greaseLevel, UpgradeManager.greaseMultiplier, UpgradeManager.nextGreaseMultiplier, UpgradeManager.greaseUpgradePrice],
        _ => [UpgradeManager.restlessLevel, UpgradeManager.restlessMultiplier, UpgradeManager.nextRestlessMultiplier, UpgradeManager.restlessUpgradePrice],
    };

    private static void Buy(ShopRig rig, string upgrade) => (upgrade switch
    {
        "speed" => rig.UM.PurchaseSpeedButton,
        "grease" => rig.UM.PurchaseGreaseButton,
        _ => rig.UM.PurchaseRestlessButton,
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
        var rig = Started(speed: saved, grease: saved, restless: saved);
        int level = Math.Max(saved, 1);

        Assert.Equal([level, tri, triNext, triPrice], Values("speed"));
        Assert.Equal([level, lin, linNext, linPrice], Values("grease"));
        Assert.Equal([level, tri, triNext, triPrice], Values("restless"));
        Assert.Equal(saved != 0, rig.Store.HasKey("SPEEDLEVEL"));
        Assert.Equal($"最高转速等级 ({level})", rig.TM.SpeedLevelText.Value);
        Assert.Equal(linPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.TM.UpgradeGreasePriceText.Value);
    }

    [Theory]
    [InlineData("speed", 10, "SPEEDLEVEL", 2, 3, 6, 60)]
    [InlineData("grease", 30, "GREASELEVEL", 2, 6, 9, 120)]
    [InlineData("restless", 10, "RESTLESSLEVEL", 2, 6, 9, 120)]
    public void Buying_with_exactly_the_price_leaves_no_coins_and_raises_the_level(string upgrade, int price, string key, int level, int value, int next, int newPrice)
    {
        var rig = Started(coins: price);
        GameController.COINS = 12345;

        Buy(rig, upgrade);

        Assert.Equal(0, rig.PPM.LoadCoinsAmount());
        Assert.Equal(0, GameController.COINS);
        Assert.Equal("0", rig.TM.CoinsText.Value);
        Assert.Equal(level, rig.Store.GetInt(key));
        Assert.Equal([level, value, next, newPrice], Values(upgrade));
        Assert.Equal(1, rig.Plays("PurchaseUpgrade"));
    }

    [Theory]
    [InlineData("speed", 9)]
    [InlineData("grease", 29)]
    [InlineData("restless", 9)]
    public void Buying_one_coin_short_changes_nothing_and_is_silent(string upgrade, int coins)
    {
        var rig = Started(coins: coins);
        int[] before = Values(upgrade);

        Buy(rig, upgrade);

        Assert.Equal(coins, rig.PPM.LoadCoinsAmount());
        Assert.Equal(before, Values(upgrade));
        Assert.Equal(0, rig.Plays("PurchaseUpgrade"));
        Assert.False(rig.Store.HasKey("SPEEDLEVEL") || rig.Store.HasKey("GREASELEVEL") || rig.Store.HasKey("RESTLESSLEVEL"));
    }

    [Theory]
    [InlineData("speed", 4, 5, 15, 21, 750)]
    [InlineData("grease", 4, 5, 15, 18, 750)]
    [InlineData("restless", 1, 2, 6, 9, 120)]
    [InlineData("restless", 2, 3, 9, 12, 270)]
    public void Each_purchase_pays_the_price_and_keeps_the_store_and_coins_in_step(string upgrade, int purchases, int level, int value, int next, int price)
    {
        var rig = Started(coins: 100000);
        int coins = 100000;

        for (int i = 0; i < purchases; i++)
        {
            coins -= Values(upgrade)[3];
            Buy(rig, upgrade);
            Assert.Equal(coins, rig.PPM.LoadCoinsAmount());
            Assert.Equal(coins, GameController.COINS);
        }

        Assert.Equal([level, value, next, price], Values(upgrade));
    }

    [Fact]
    public void Restless_bought_to_level_2_reads_linear_until_a_restart_reads_it_triangular()
    {
        var rig = Started(coins: 10);
        Buy(rig, "restless");
        Assert.Equal([2, 6, 9, 120], Values("restless"));
        Assert.Equal("离线赚取 6 枚硬币,\n每分钟!", rig.TM.EarnEachMinuteText.Value);

        var restarted = new ShopRig(rig.Store);
        restarted.Frames(1);

        Assert.Equal([2, 3, 6, 60], Values("restless"));
    }

    [Fact]
    public void Arrows_are_hidden_at_start_and_only_affordable_ones_bob_around_their_rest_position()
    {
        var rig = Started(coins: 10);
        Assert.All([rig.UM.SpeedShopButton, rig.UM.GreaseShopButton, rig.UM.RestlessShopButton], tab => Assert.Equal(0f, rig.Arrow(tab).Color.A));

        rig.UM.CheckIfUpgradeAvailable();
        rig.Frames(10);

        var speedArrow = rig.Arrow(rig.UM.SpeedShopButton);
        Assert.Equal(1f, speedArrow.Color.A);
        Assert.Equal(1f, rig.Arrow(rig.UM.RestlessShopButton).Color.A);
        Assert.Equal(0f, rig.Arrow(rig.UM.GreaseShopButton).Color.A);
        var expected = rig.UM.speedArrowInitialPos.Transform.Position + new Vector3(0f, 3f * MathF.Sin(rig.UM.angleSpeed), 0f);
        Assert.Equal(expected, speedArrow.Transform.Position);
        Assert.InRange(rig.UM.angleSpeed, 11 * 9 * ShopRig.Step * 0.999f, 11 * 9 * ShopRig.Step * 1.001f);
    }

    [Fact]
    public void An_arrow_hides_on_the_first_step_after_a_purchase_leaves_its_price_out_of_reach()
    {
        var rig = Started(coins: 10);
        rig.UM.CheckIfUpgradeAvailable();
        rig.Frames(3);

        rig.UM.TryUpgradeSpeed();
        Assert.Equal(1f, rig.Arrow(rig.UM.SpeedShopButton).Color.A);
        rig.Frames(1);

        Assert.Equal(0f, rig.Arrow(rig.UM.SpeedShopButton).Color.A);
        Assert.Equal(0f, rig.Arrow(rig.UM.RestlessShopButton).Color.A);
        float phase = rig.UM.angleSpeed;
        rig.Frames(5);
        Assert.Equal(phase, rig.UM.angleSpeed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_further_availability_check_adds_an_animation_and_speeds_up_the_bob(int checks)
    {
        var rig = Started(coins: 10);
        for (int i = 0; i < checks; i++)
        {
            rig.UM.CheckIfUpgradeAvailable();
        }

        rig.Frames(1);
        float before = rig.UM.angleSpeed;
        rig.Frames(30);

        float perFrame = (rig.UM.angleSpeed - before) / 30f;
        Assert.InRange(perFrame, checks * 9f * ShopRig.Step * 0.999f, checks * 9f * ShopRig.Step * 1.001f);
    }

    [Fact]
    public void A_check_with_nothing_affordable_starts_no_animation()
    {
        var rig = Started(coins: 9);
        rig.UM.CheckIfUpgradeAvailable();
        rig.Frames(5);

        Assert.All([rig.UM.SpeedShopButton, rig.UM.GreaseShopButton, rig.UM.RestlessShopButton], tab => Assert.Equal(0f, rig.Arrow(tab).Color.A));
        Assert.Equal(0f, rig.UM.angleSpeed);
    }
}
