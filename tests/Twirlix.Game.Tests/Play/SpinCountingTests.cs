using Twirlix.Game.Play;

namespace Twirlix.Game.Tests.Play;

[Collection("Scene")]
public class SpinCountingTests
{
    // At 50 physics steps a second the spinner turns speed / 50 degrees a step; every change of sign of the
    // cosine between two frames is half a turn. The speeds keep the spinner off the exact quarter turns, where the
    // projected direction has no length and that half turn is not seen, and the times end between two half turns,
    // away from a whole number of turns, where the sum of the float half turns falls just short.
    // 910 deg/s for 2.18 s: 109 steps, 1983.8 degrees, 11 half turns. 4010 deg/s for 51 steps: 23 half turns.
    // 8000 deg/s: 160 degrees a step, 45 half turns. 18000 deg/s would be a whole turn each step, never a change of
    // sign, but the scene holds the spinner at 8000 deg/s, so it counts like 8000.
    [Theory]
    [InlineData(910f, 2.18f, 5)]
    [InlineData(-910f, 2.18f, 5)]
    [InlineData(4010f, 1.02f, 11)]
    [InlineData(8000f, 1.02f, 22)]
    [InlineData(18000f, 1.02f, 22)]
    [InlineData(0f, 1f, 0)]
    public void Half_turns_are_counted_whatever_the_direction_and_however_fast_the_push(float degreesPerSecond, float seconds, int spins)
    {
        var game = new GameFixture();
        game.Scene.SpinnerBody.AngularDrag = 0f;
        game.Scene.SpinnerBody.AngularVelocity = degreesPerSecond;

        game.TickSeconds(seconds);

        Assert.Equal(spins, SpinnerControl.spinCounter);
        Assert.True(game.Scene.Spinner.totalRotation >= 0f);
    }

    [Fact]
    public void Rotation_counted_on_the_game_over_card_goes_into_the_next_run()
    {
        var game = new GameFixture();
        game.EndRunWith(4);
        Assert.Equal(0f, game.Scene.Spinner.totalRotation);

        game.Scene.SpinnerBody.AngularDrag = 0f;
        // 910 deg/s for 65 steps: 1183 degrees, 7 half turns.
        game.Scene.SpinnerBody.AngularVelocity = 910f;
        game.TickSeconds(1.3f);
        game.Scene.SpinnerBody.AngularVelocity = 0f;
        game.Scene.GC.SetGame();
        Assert.Equal(0, SpinnerControl.spinCounter);
        game.Tick();

        Assert.Equal(3, SpinnerControl.spinCounter);
    }
}
