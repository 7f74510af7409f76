
namespace Twirlix.Game.Tests.Play;

public class SpinCountingTests
{
    // 33,000,000 deg/s is above what speed level 60 reaches: ten full-length swipes (about 1100 units, the canvas
    // diagonal) at (0.018 + 1830/70) per unit give about 3.3 million deg/s each.
    public static TheoryData<int, float> RatesAndSpeeds()
    {
        var data = new TheoryData<int, float>();
        foreach (int fps in new[] { 20, 30, 45, 60, 144, 240 })
        {
            foreach (float speed in new[] { 910f, -910f, 4010f, 9000f, 18000f, 250_000f, 33_000_000f })
            {
                data.Add(fps, speed);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(RatesAndSpeeds))]
    public void No_half_turn_is_lost_at_any_frame_rate_or_speed(int fps, float degreesPerSecond)
    {
        var game = new GameFixture { StepSeconds = 1f / fps };
        var body = game.Scene.Stage.Body;
        body.AngularDrag = 0f;
        double start = body.TotalRotation;
        body.AngularVelocity = degreesPerSecond;

        game.Tick(2 * fps);

        // The half-turn lines lie at 90 degrees plus multiples of 180; the body crossed each one between its start
        // and where it is now.
        double turned = body.TotalRotation - start;
        Assert.InRange(Math.Abs(turned), Math.Abs(degreesPerSecond) * 1.97, Math.Abs(degreesPerSecond) * 2.01);
        long halfTurns = Math.Abs((long)Math.Floor((body.TotalRotation - 90.0) / 180.0) - (long)Math.Floor((start - 90.0) / 180.0));
        Assert.Equal((int)(halfTurns / 2), game.Spinner.spinCounter);
    }

    // Each step turns speed / 50 degrees from 0, and the fixture's first frame adds 1/60 s to the time. 910 deg/s
    // for 2.18 s: 132 frames, 110 steps, 2002 degrees, crossing 90, 270, ... 1890: 11 half turns, 5 spins. 9000 deg/s
    // is half a turn a step and 18000 a whole turn, both of which a frame-to-frame look at the direction would miss:
    // 0.98 s is 60 frames, 50 steps, 9000 degrees (50 half turns, 25 spins) and 18000 degrees (100, 50 spins).
    [Theory]
    [InlineData(910f, 2.18f, 5)]
    [InlineData(-910f, 2.18f, 5)]
    [InlineData(9000f, 0.98f, 25)]
    [InlineData(18000f, 0.98f, 50)]
    [InlineData(0f, 1f, 0)]
    public void Half_turns_are_counted_whatever_the_direction(float degreesPerSecond, float seconds, int spins)
    {
        var game = new GameFixture();
        game.Scene.Stage.Body.AngularDrag = 0f;
        game.Scene.Stage.Body.AngularVelocity = degreesPerSecond;

        game.TickSeconds(seconds);

        Assert.Equal(spins, game.Spinner.spinCounter);
        Assert.Equal(spins * 2 * 180.0, game.Scene.Stage.Control.totalRotation, 0.5 * 360.0);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_stalled_frame_counts_every_half_turn_it_caught_up(float stalledSeconds)
    {
        var game = new GameFixture();
        var body = game.Scene.Stage.Body;
        body.AngularDrag = 0f;
        body.AngularVelocity = 9090f; // 181.8 degrees a step

        double start = body.TotalRotation;

        game.Engine.Tick(stalledSeconds);
        game.Tick();

        // The stalled frame's steps (and the one of the next frame, at most) all turned the spinner.
        double turned = body.TotalRotation - start;
        Assert.InRange(turned, 181.7 * Math.Round(stalledSeconds / 0.02f), 181.8 * (Math.Round(stalledSeconds / 0.02f) + 2));
        long halfTurns = (long)Math.Floor((body.TotalRotation - 90.0) / 180.0) - (long)Math.Floor((start - 90.0) / 180.0);
        Assert.Equal((int)(halfTurns / 2), game.Spinner.spinCounter);
    }

    [Fact]
    public void A_run_far_past_the_float_range_of_whole_degrees_counts_each_half_turn_as_180()
    {
        var game = new GameFixture();
        var body = game.Scene.Stage.Body;
        body.AngularDrag = 0f;
        game.Scene.Stage.Control.totalRotation = 400_000_000.0; // beyond 2^24 * 16: a float would round 180 to 192 or 128
        game.Tick();
        int before = game.Spinner.spinCounter;

        body.AngularVelocity = 9000f; // one half turn every step
        game.Tick(60); // 50 steps: 50 half turns

        Assert.Equal(before + 25, game.Spinner.spinCounter);
    }

    [Fact]
    public void Rotation_counted_on_the_game_over_card_goes_into_the_next_run()
    {
        var game = new GameFixture();
        game.EndRunWith(4);
        Assert.Equal(0.0, game.Scene.Stage.Control.totalRotation);

        game.Scene.Stage.Body.AngularDrag = 0f;
        // 910 deg/s for 65 steps: 1183 degrees, 7 half turns.
        game.Scene.Stage.Body.AngularVelocity = 910f;
        game.TickSeconds(1.3f);
        game.Scene.Stage.Body.AngularVelocity = 0f;
        game.Scene.Controller.SetGame();
        Assert.Equal(0, game.Spinner.spinCounter);
        game.Tick();

        Assert.Equal(3, game.Spinner.spinCounter);
    }
}
