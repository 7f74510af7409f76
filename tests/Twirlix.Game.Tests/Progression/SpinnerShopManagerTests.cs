using Twirlix.Engine.Storage;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Progression;

namespace Twirlix.Game.Tests.Progression;

[Collection("Scene")]
public class SpinnerShopManagerTests
{
    private static readonly Color Blue = Color.From32(new Color32(0, 160, 255, 255));
    private static readonly Color Yellow = Color.From32(new Color32(255, 130, 0, 255));

    /// <summary>A rig past the delayed start-up calls, with the speed figure at rest.</summary>
    private static ShopRig Started(IPreferenceStore? store = null)
    {
        var rig = new ShopRig(store);
        rig.Seconds(0.1f);
        return rig;
    }

    private static MemoryPreferenceStore StoreAtLevel(int level, float fill = 0f)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("SPINNERLEVEL", level);
        store.SetFloat("SPINNERFILLAMOUNT", fill);
        return store;
    }

    private static bool IsLocked(ShopRig rig, int i) => rig.SSM.GameObject.GetChild(i).GetChild(1).GetComponent<Button>() is not null;

    [Fact]
    public void First_start_saves_level_1_with_an_empty_bar_and_only_spinner_0_unlockable()
    {
        var rig = Started();

        Assert.Equal(1, rig.Store.GetInt("SPINNERLEVEL"));
        Assert.Equal(1, SpinnerShopManager.spinnerLevel);
        Assert.Equal(0f, rig.SSM.LevelFillImage.FillAmount);
        Assert.Equal(8, rig.SSM.Spinners.Length);

        rig.Overlay(1).GameObject.RequireComponent<Button>().Click();
        rig.Frames(1);
        Assert.True(IsLocked(rig, 1));

        rig.Overlay(0).GameObject.RequireComponent<Button>().Click();
        rig.Frames(1);
        Assert.False(IsLocked(rig, 0));
        Assert.Equal(1, rig.Store.GetInt("SPINNERUNLOCKED0"));
    }

    // 125000 per frame at level L is 0.25 / L of the bar: exact in binary, so the frame the bar fills is exact too.
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 8)]
    [InlineData(4, 16)]
    public void A_full_bar_raises_the_level_once_and_the_bar_fills_slower_at_higher_levels(int level, int framesToFill)
    {
        var rig = Started(StoreAtLevel(level));
        SpinnerControl.angularVelocity = 125000;

        rig.Frames(framesToFill - 1);
        Assert.True(rig.SSM.LevelFillImage.FillAmount < 1f);
        Assert.Equal(level, SpinnerShopManager.spinnerLevel);

        rig.Frames(1);
        Assert.Equal(1f, rig.SSM.LevelFillImage.FillAmount);
        Assert.Equal(level + 1, SpinnerShopManager.spinnerLevel);

        rig.Frames(60);
        Assert.Equal(level + 1, SpinnerShopManager.spinnerLevel);
        Assert.Equal(level, rig.Store.GetInt("SPINNERLEVEL"));
    }

    [Fact]
    public void A_resting_spinner_leaves_the_bar_alone()
    {
        var rig = Started(StoreAtLevel(1, 0.5f));
        rig.Frames(30);

        Assert.Equal(0.5f, rig.SSM.LevelFillImage.FillAmount);
    }

    [Fact]
    public void The_spinner_button_blinks_while_the_bar_is_full_and_is_left_blue_after_the_unlock()
    {
        var rig = Started(StoreAtLevel(1, 1f));
        var button = rig.SSM.SpinnerButtonImage;
        Assert.Equal(2, SpinnerShopManager.spinnerLevel);

        var seen = new List<Color>();
        for (int i = 0; i < 4; i++)
        {
            seen.Add(button.Color);
            rig.Seconds(0.25f);
        }

        Assert.Equal([Blue, Yellow, Blue, Yellow], seen);

        rig.SSM.UnlockSpinner(1);
        rig.Seconds(0.6f);
        Assert.Equal(Blue, button.Color);
        Assert.Equal(0f, rig.SSM.LevelFillImage.FillAmount);
    }

    [Fact]
    public void Unlocking_the_next_spinner_shows_it_empties_the_bar_and_saves_level_and_flag_but_not_the_skill()
    {
        var rig = Started(StoreAtLevel(1, 1f));
        Assert.Equal(2, SpinnerShopManager.spinnerLevel);
        var figure = rig.SSM.Spinners[1].GetChild(0).RequireComponent<Image>();

        rig.Overlay(1).GameObject.RequireComponent<Button>().Click();
        rig.Frames(1);

        Assert.Equal(0f, rig.SSM.LevelFillImage.FillAmount);
        Assert.False(rig.SSM.levelAdded);
        Assert.Equal(2, rig.Store.GetInt("SPINNERLEVEL"));
        Assert.Equal(1, rig.Store.GetInt("SPINNERUNLOCKED1"));
        Assert.Equal(1f, rig.Overlay(1).Color.A);
        Assert.Equal(rig.SSM.SpinnerSelectedSprite, rig.Overlay(1).Sprite);
        Assert.Equal(figure.Sprite, rig.MainSpinnerImage.Sprite);
        var shown = Assert.Single(rig.MainSpinnerImage.GameObject.Children);
        Assert.Equal(figure.Sprite, shown.RequireComponent<Image>().Sprite);
        Assert.False(SpinnerControl.SkillDouble);
        Assert.DoesNotContain(SpinnerShopManager.ChooseLogLine, rig.Log.Infos);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(7)]
    public void Only_spinner_level_minus_1_can_be_unlocked(int i)
    {
        var rig = Started(StoreAtLevel(2));

        rig.SSM.UnlockSpinner(i);
        rig.Frames(1);

        Assert.True(IsLocked(rig, i));
        Assert.False(rig.Store.HasKey("SPINNERUNLOCKED" + i));
        Assert.Equal(2, rig.Store.GetInt("SPINNERLEVEL"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void Choosing_spinner_k_switches_the_skill_on_with_chance_k_and_passes_the_advert_point(int k)
    {
        var rig = Started();
        rig.Log.Clear();

        rig.SSM.Spinners[k].RequireComponent<Button>().Click();
        rig.Frames(1);

        Assert.True(SpinnerControl.SkillDouble);
        Assert.Equal(k, SpinnerControl.SkillDoubleRandim);
        Assert.Equal(["点击获得更多 播放穿山甲广告", SpinnerShopManager.ChooseLogLine], rig.Log.Infos);
        Assert.Equal(rig.SSM.Spinners[k].GetChild(0).RequireComponent<Image>().Sprite, rig.MainSpinnerImage.Sprite);
        Assert.Single(rig.MainSpinnerImage.GameObject.Children);
    }

    [Fact]
    public void Choosing_another_spinner_clears_the_markers_below_the_level_even_on_a_locked_one()
    {
        var rig = Started(StoreAtLevel(2));
        rig.SSM.ChooseSpinner(5);

        Assert.Equal(1f, rig.Overlay(5).Color.A);
        Assert.Equal(0f, rig.Overlay(0).Color.A);
        Assert.Equal(0f, rig.Overlay(1).Color.A);
        Assert.Equal(1f, rig.Overlay(2).Color.A);
        Assert.True(IsLocked(rig, 1));
    }

    [Fact]
    public void A_restart_keeps_unlocks_and_level_but_not_the_choice()
    {
        var rig = Started();
        rig.SSM.UnlockSpinner(0);
        rig.SSM.ChooseSpinner(0);
        rig.Frames(1);

        var restarted = Started(rig.Store);

        Assert.Equal(1, SpinnerShopManager.spinnerLevel);
        Assert.False(IsLocked(restarted, 0));
        Assert.True(IsLocked(restarted, 1));
        Assert.Equal(0f, restarted.Overlay(0).Color.A);
        Assert.Equal(restarted.SSM.SpinnerSelectedSprite, restarted.Overlay(0).Sprite);
        Assert.False(SpinnerControl.SkillDouble);
        Assert.Equal(0, SpinnerControl.SkillDoubleRandim);
    }

    [Fact]
    public void The_fill_is_saved_after_one_second_and_then_every_ten()
    {
        var rig = new ShopRig();
        SpinnerControl.angularVelocity = 1000;
        rig.Seconds(0.9f);
        Assert.False(rig.Store.HasKey("SPINNERFILLAMOUNT"));

        rig.Seconds(0.2f);
        float first = rig.Store.GetFloat("SPINNERFILLAMOUNT");
        Assert.True(first > 0f);

        rig.Seconds(9.5f);
        Assert.Equal(first, rig.Store.GetFloat("SPINNERFILLAMOUNT"));
        rig.Seconds(1f);
        Assert.True(rig.Store.GetFloat("SPINNERFILLAMOUNT") > first);
    }
}
