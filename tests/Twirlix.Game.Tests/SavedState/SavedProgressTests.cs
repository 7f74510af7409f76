/*
 * Covers what the progress manager reads from an empty store, how it names the keys of spinners,
 * and what a second launch finds after a finished run. The tests go through a GameFixture, whose
 * Store shows the raw keys while Scene.PPM shows the loaded values. Relaunch starts another game
 * on the same store, so what it displays must have been saved by the first.
 */
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Tests.SavedState;

public class SavedProgressTests
{
    [Fact]
    public void A_fresh_install_reads_every_key_as_its_default()
    {
        var ppm = new GameFixture().Scene.PPM;

        Assert.Equal(0, ppm.LoadCoinsAmount());
        Assert.Equal(0, ppm.LoadMultiplierValue());
        Assert.Equal(0, ppm.LoadBestSpinAmount());
        Assert.Equal(1, ppm.LoadSpinnerUnlocked(0)); // the spinner a fresh save plays with is its own
        Assert.Equal(0, ppm.LoadSpinnerUnlocked(1));
        Assert.Equal(0, ppm.LoadSpinnerUnlocked(11));
        Assert.Equal(0f, ppm.LoadSpinnerLevelFillAmount());
        Assert.Equal(0, ppm.LoadSpeedLevel());
        Assert.Equal(0, ppm.LoadGreaseLevel());
        Assert.Equal(0, ppm.LoadRestlessLevel());
        // A missing exit time reads as empty text, not null.
        Assert.Equal("", ppm.LoadExitTime());
    }

    [Fact]
    public void A_spinner_s_key_is_the_prefix_and_its_index()
    {
        var game = new GameFixture();
        SavedProgressManager ppm = game.Scene.PPM;

        ppm.SaveSpinnerUnlocked(12);

        Assert.Equal(1, game.Store.GetInt("SPINNERUNLOCKED12"));
        Assert.Equal(1, ppm.LoadSpinnerUnlocked(12));
        // Indexes 1 and 120 share leading digits with 12, so a lookup that matched only part of
        // the key would fail here.
        Assert.Equal(0, ppm.LoadSpinnerUnlocked(1));
        Assert.Equal(0, ppm.LoadSpinnerUnlocked(120));
    }

    [Fact]
    public void Coins_multiplier_and_best_survive_a_new_launch_on_the_same_store()
    {
        var game = new GameFixture();
        // Thirty spins raise the multiplier to 1, which doubles the pay: 30 x 2 = 60.
        game.EndRunWith(30);
        Assert.Equal(60, game.Store.GetInt("COINS"));

        var next = game.Relaunch();

        Assert.Equal(60, game.Controller.COINS);
        Assert.Equal(1, game.Controller.multiplier);
        Assert.Equal(50f, next.Scene.Controller.MaxFill);
        Assert.Equal(30, game.Spinner.bestSpinAmount);
        Assert.Equal("60", next.Scene.TM.CoinsText.Value);
        Assert.Equal("x2", next.Scene.TM.MultiplierText.Value);
        next.EndRunWith(5);
        Assert.Equal("最好记录: 30", next.Scene.TM.BestSpinsAmountText.Value);
        // The loaded multiplier still doubles the pay, so 60 + 5 x 2 = 70, while the five spins
        // leave the best of 30 standing.
        Assert.Equal(70, next.Store.GetInt("COINS"));
    }
}
