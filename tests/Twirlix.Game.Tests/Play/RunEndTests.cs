using System.Numerics;
using Twirlix.Engine.Physics;
using Twirlix.Game.Play;

namespace Twirlix.Game.Tests.Play;

public class RunEndTests
{
    private const int Phases = 12;

    public static TheoryData<int, int> RatesAndPhases()
    {
        var data = new TheoryData<int, int>();
        foreach (int fps in new[] { 30, 60, 144, 240 })
        {
            for (int phase = 0; phase < Phases; phase++)
            {
                data.Add(fps, phase);
            }
        }

        return data;
    }

    /// <summary>
    /// The release lands at every twelfth of the physics step: one lead-in frame of phase/12 of a step shifts where
    /// the frames fall against the steps. Whatever the phase, the last swipe from rest turns the spinner before the
    /// run ends, and its spins are paid in that run and not carried under the card into the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(RatesAndPhases))]
    public void The_last_swipe_from_rest_turns_the_spinner_and_pays_in_its_own_run(int fps, int phase)
    {
        var game = new GameFixture { StepSeconds = 1f / fps };
        game.TickSeconds(0.6f);
        game.Spinner.swipesLeft = 1;
        var body = game.Scene.Stage.Body;
        Assert.Equal(0f, body.AngularVelocity);
        game.Engine.Tick(PhysicsWorld.FixedStepSeconds * phase / Phases);
        double before = body.TotalRotation;

        game.FirmSwipe();
        Assert.True(game.TickUntil(() => game.Controller.GameState == State.GAMEOVER, maxFrames: 60 * fps));

        // A firm swipe at the first levels reaches the top speed and turns the spinner about 2500 degrees.
        Assert.InRange(body.TotalRotation - before, 2300.0, 2700.0);
        int spins = int.Parse(game.Scene.TM.SpinsAmountText.Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(spins, 6, 7);
        Assert.Equal(spins, game.Store.GetInt("COINS"));

        game.TickSeconds(1f);
        game.Click(game.Scene.GameOver.CollectButton);
        game.TickSeconds(0.5f);
        Assert.Equal(State.GAME, game.Controller.GameState);
        Assert.Equal(0, game.Spinner.spinCounter);
        Assert.Equal(spins, game.Store.GetInt("COINS"));
    }

    [Fact]
    public void A_whole_last_swipe_inside_one_frame_also_waits_for_its_push()
    {
        var game = new GameFixture { StepSeconds = 1f / 240f };
        game.TickSeconds(0.6f);
        game.Spinner.swipesLeft = 1;
        var pointer = game.Engine.Pointer;

        pointer.Press(new Vector2(120f, 560f));
        pointer.Release(new Vector2(420f, 560f));
        game.Tick();
        game.Tick();

        Assert.Equal(State.GAME, game.Controller.GameState);
        Assert.True(game.TickUntil(() => game.Controller.GameState == State.GAMEOVER, maxFrames: 240 * 60));
        Assert.InRange(game.Store.GetInt("COINS"), 6, 7);
    }
}
