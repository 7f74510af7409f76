using Twirlix.Engine.Storage;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Progression;

namespace Twirlix.Game.Tests.Progression;

[Collection("Scene")]
public class SpinnerShopManagerTests
{
    private static readonly Color Blue = Color.From32(new Color32(0, 160, 255, 255));
    private static readonly Color Yellow = Color.From32(new Color32(255, 130, 0, 255));

    /// <summary>A game past the delayed start-up calls, with the speed figure at rest.</summary>
    private static GameFixture Started(IPreferenceStore? store = null)
    {
        var game = new GameFixture(store);
        game.TickSeconds(0.1f);
        return game;
    }

    private static MemoryPreferenceStore StoreAtLevel(int level, float fill = 0f)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("SPINNERLEVEL", level);
        store.SetFloat("SPINNERFILLAMOUNT", fill);
        return store;
    }

    [Fact]
    public void First_start_saves_level_1_with_an_empty_bar_and_only_spinner_0_unlockable()
    {
        var game = Started();

        Assert.Equal(1, game.Store.GetInt("SPINNERLEVEL"));
        Assert.Equal(1, SpinnerShopManager.spinnerLevel);
        Assert.Equal(0f, game.Scene.SSM.LevelFillImage.FillAmount);
        Assert.Equal(SpinnerArt.DesignCount, game.Scene.SSM.Spinners.Length);

        game.Overlay(1).GameObject.RequireComponent<Button>().Click();
        game.Tick(1);
        Assert.True(game.IsLocked(1));

        game.Overlay(0).GameObject.RequireComponent<Button>().Click();
        game.Tick(1);
        Assert.False(game.IsLocked(0));
        Assert.Equal(1, game.Store.GetInt("SPINNERUNLOCKED0"));
    }

    // 125000 per frame at level L is 0.25 / L of the bar: exact in binary, so the frame the bar fills is exact too.
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 8)]
    [InlineData(4, 16)]
    public void A_full_bar_raises_the_level_once_and_the_bar_fills_slower_at_higher_levels(int level, int framesToFill)
    {
        var game = Started(StoreAtLevel(level));
        SpinnerControl.angularVelocity = 125000;

        game.Tick(framesToFill - 1);
        Assert.True(game.Scene.SSM.LevelFillImage.FillAmount < 1f);
        Assert.Equal(level, SpinnerShopManager.spinnerLevel);

        game.Tick(1);
        Assert.Equal(1f, game.Scene.SSM.LevelFillImage.FillAmount);
        Assert.Equal(level + 1, SpinnerShopManager.spinnerLevel);

        game.Tick(60);
        Assert.Equal(level + 1, SpinnerShopManager.spinnerLevel);
        Assert.Equal(level, game.Store.GetInt("SPINNERLEVEL"));
    }

    [Fact]
    public void A_resting_spinner_leaves_the_bar_alone()
    {
        var game = Started(StoreAtLevel(1, 0.5f));
        game.Tick(30);

        Assert.Equal(0.5f, game.Scene.SSM.LevelFillImage.FillAmount);
    }

    [Fact]
    public void The_spinner_button_blinks_while_the_bar_is_full_and_is_left_blue_after_the_unlock()
    {
        var game = Started(StoreAtLevel(1, 1f));
        var button = game.Scene.SSM.SpinnerButtonImage;
        Assert.Equal(2, SpinnerShopManager.spinnerLevel);

        var seen = new List<Color>();
        for (int i = 0; i < 4; i++)
        {
            seen.Add(button.Color);
            game.TickSeconds(0.25f);
        }

        Assert.Equal([Blue, Yellow, Blue, Yellow], seen);

        game.Scene.SSM.UnlockSpinner(1);
        game.TickSeconds(0.6f);
        Assert.Equal(Blue, button.Color);
        Assert.Equal(0f, game.Scene.SSM.LevelFillImage.FillAmount);
    }

    [Fact]
    public void Unlocking_the_next_spinner_shows_it_empties_the_bar_and_saves_level_and_flag_but_not_the_skill()
    {
        var game = Started(StoreAtLevel(1, 1f));
        Assert.Equal(2, SpinnerShopManager.spinnerLevel);
        var figure = game.Scene.SSM.Spinners[1].GetChild(0).RequireComponent<Image>();

        game.Overlay(1).GameObject.RequireComponent<Button>().Click();
        game.Tick(1);

        Assert.Equal(0f, game.Scene.SSM.LevelFillImage.FillAmount);
        Assert.False(game.Scene.SSM.levelAdded);
        Assert.Equal(2, game.Store.GetInt("SPINNERLEVEL"));
        Assert.Equal(1, game.Store.GetInt("SPINNERUNLOCKED1"));
        Assert.Equal(1f, game.Overlay(1).Color.A);
        Assert.Equal(game.Scene.SSM.SpinnerSelectedSprite, game.Overlay(1).Sprite);
        Assert.Equal(figure.Sprite, game.Scene.MainSpinnerImage.Sprite);
        var shown = Assert.Single(game.Scene.MainSpinnerImage.GameObject.Children);
        Assert.Equal(figure.Sprite, shown.RequireComponent<Image>().Sprite);
        Assert.False(SpinnerControl.SkillDouble);
        Assert.DoesNotContain(SpinnerShopManager.ChooseLogLine, game.Log.Infos);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(7)]
    public void Only_spinner_level_minus_1_can_be_unlocked(int i)
    {
        var game = Started(StoreAtLevel(2));

        game.Scene.SSM.UnlockSpinner(i);
        game.Tick(1);

        Assert.True(game.IsLocked(i));
        Assert.False(game.Store.HasKey("SPINNERUNLOCKED" + i));
        Assert.Equal(2, game.Store.GetInt("SPINNERLEVEL"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void Choosing_spinner_k_switches_the_skill_on_with_chance_k_and_passes_the_advert_point(int k)
    {
        var game = Started();
        game.Log.Clear();

        game.Scene.SSM.Spinners[k].RequireComponent<Button>().Click();
        game.Tick(1);

        Assert.True(SpinnerControl.SkillDouble);
        Assert.Equal(k, SpinnerControl.SkillDoubleRandim);
        Assert.Equal(["点击获得更多 播放穿山甲广告", SpinnerShopManager.ChooseLogLine], game.Log.Infos);
        Assert.Equal(game.Scene.SSM.Spinners[k].GetChild(0).RequireComponent<Image>().Sprite, game.Scene.MainSpinnerImage.Sprite);
        Assert.Single(game.Scene.MainSpinnerImage.GameObject.Children);
    }

    [Fact]
    public void Choosing_another_spinner_clears_the_markers_below_the_level_even_on_a_locked_one()
    {
        var game = Started(StoreAtLevel(2));
        game.Scene.SSM.ChooseSpinner(5);

        Assert.Equal(1f, game.Overlay(5).Color.A);
        Assert.Equal(0f, game.Overlay(0).Color.A);
        Assert.Equal(0f, game.Overlay(1).Color.A);
        Assert.Equal(1f, game.Overlay(2).Color.A);
        Assert.True(game.IsLocked(1));
    }

    [Fact]
    public void A_restart_keeps_unlocks_and_level_but_not_the_choice()
    {
        var game = Started();
        game.Scene.SSM.UnlockSpinner(0);
        game.Scene.SSM.ChooseSpinner(0);
        game.Tick(1);

        var restarted = Started(game.Store);

        Assert.Equal(1, SpinnerShopManager.spinnerLevel);
        Assert.False(restarted.IsLocked(0));
        Assert.True(restarted.IsLocked(1));
        Assert.Equal(0f, restarted.Overlay(0).Color.A);
        Assert.Equal(restarted.Scene.SSM.SpinnerSelectedSprite, restarted.Overlay(0).Sprite);
        Assert.False(SpinnerControl.SkillDouble);
        Assert.Equal(0, SpinnerControl.SkillDoubleRandim);
    }

    [Fact]
    public void The_fill_is_saved_after_one_second_and_then_every_ten()
    {
        var game = new GameFixture();
        SpinnerControl.angularVelocity = 1000;
        game.TickSeconds(0.9f);
        Assert.False(game.Store.HasKey("SPINNERFILLAMOUNT"));

        game.TickSeconds(0.2f);
        float first = game.Store.GetFloat("SPINNERFILLAMOUNT");
        Assert.True(first > 0f);

        game.TickSeconds(9.5f);
        Assert.Equal(first, game.Store.GetFloat("SPINNERFILLAMOUNT"));
        game.TickSeconds(1f);
        Assert.True(game.Store.GetFloat("SPINNERFILLAMOUNT") > first);
    }
}
