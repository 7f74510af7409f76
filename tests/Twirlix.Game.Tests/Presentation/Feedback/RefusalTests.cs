/*
 * Drives the built scene by clicks and ticks to check two kinds of feedback: the answer to an
 * upgrade press, and the pulse of the button that ends a spin. The first test saves a purse, opens
 * the upgrade's tab, presses buy and compares the price text with its state before the press. The
 * second keeps the body spinning long enough for the pulse to begin, then ends the run.
 */
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Progression;

namespace Twirlix.Game.Tests.Presentation.Feedback;

/// <summary>A press that cannot be granted says why, through the pointer on the built scene.</summary>
public class RefusalTests
{
    /// <summary>
    /// Each row holds the upgrade's saved key, the coins owned, the price and the expected toast.
    /// The toast names price minus coins, so 4 coins against 10 lack 6. The last row owns exactly
    /// the price, which is enough: null means no toast and a granted purchase.
    /// </summary>
    public static TheoryData<string, int, int, string?> Presses() => new()
    {
        { "SPEEDLEVEL", 4, 10, "还差 6 金币" },
        { "GREASELEVEL", 0, 30, "还差 30 金币" },
        { "RESTLESSLEVEL", 9, 10, "还差 1 金币" },
        { "SPEEDLEVEL", 10, 10, null },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void An_unaffordable_upgrade_shakes_its_price_red_sounds_a_soft_no_and_names_the_missing_coins(string key, int coins, int price, string? toast)
    {
        var game = GameFixture.WithSaved(("COINS", coins));
        var upgrade = Upgrades.All.Single(u => u.SavedKey == key);
        Assert.Equal(price, game.Play[upgrade].Price);
        game.TickSeconds(0.6f);
        game.Click(game.Scene.Tabs.For(upgrade));
        game.TickSeconds(1f);
        var text = game.Scene.TM.TextsOf(upgrade).Price;
        // Position and colour must be read before the press, since a refusal changes both.
        var rest = text.Transform.LocalPosition;
        var colour = text.Color;

        var um = game.Scene.UM;
        game.Click(key switch { "SPEEDLEVEL" => um.PurchaseSpeedButton, "GREASELEVEL" => um.PurchaseGreaseButton, _ => um.PurchaseRestlessButton });

        bool refused = toast is not null;
        Assert.Equal(refused ? coins : coins - price, game.Store.GetInt("COINS"));
        Assert.Equal(refused ? 1 : 0, game.Plays("Refuse"));
        Assert.Equal(toast, game.Scene.Feedback.Toasts.Current);
        // Collects the sideways offset over ten frames and judges the largest, because a shake
        // also passes through its rest position.
        var moved = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            moved.Add(MathF.Abs(text.Transform.LocalPosition.X - rest.X));
            game.Tick();
        }

        Assert.Equal(refused, moved.Max() > 2f);
        Assert.Equal(refused ? ArtColors.Danger : colour, text.Color);
        game.TickSeconds(Refusal.Seconds);
        Assert.Equal(colour, text.Color);
        Assert.Equal(rest, text.Transform.LocalPosition);
    }

    [Fact]
    public void The_stop_button_pulses_only_after_20_seconds_shown_and_rests_when_hidden()
    {
        var game = new GameFixture();
        game.TickSeconds(0.6f);
        game.FirmSwipe();
        game.Spinner.swipesLeft = 0;
        // With no drag, no friction and no speed cap, the body keeps its 500 through the 21 s of
        // waiting below.
        var body = game.Scene.Stage.Body;
        (body.AngularDrag, body.AngularFriction, body.MaxAngularVelocity) = (0f, 0f, float.PositiveInfinity);
        body.AngularVelocity = 500f;
        var button = game.Scene.Run.EndSpinningButton;
        game.Tick();
        Assert.True(button.GameObject.ActiveSelf);

        // Ticks through the given time and returns the largest scale seen after any tick, so a
        // pulse is caught wherever its peak falls.
        float Largest(float seconds)
        {
            float most = 0f;
            for (int i = (int)(seconds * 60); i > 0; i--)
            {
                game.Tick();
                most = MathF.Max(most, button.Transform.LocalScale.X);
            }

            return most;
        }

        // The first 1170 ticks end short of 20 s and show no growth; the next 90 reach about 21 s
        // and must contain a pulse.
        Assert.Equal(1f, Largest(19.5f));
        Assert.InRange(Largest(1.5f), 1.05f, 1.1f);

        game.Click(button);
        Assert.True(game.TickUntil(() => game.Controller.GameState == State.GAMEOVER));
        game.Tick();
        Assert.False(button.GameObject.ActiveSelf);
        // Hiding must also reset the scale, or a button caught in mid-pulse would come back
        // enlarged.
        Assert.Equal(1f, button.Transform.LocalScale.X);
    }
}
