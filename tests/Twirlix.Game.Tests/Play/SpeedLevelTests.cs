using Twirlix.Game.Scene.Panels;

namespace Twirlix.Game.Tests.Play;

public class SpeedLevelTests
{
    [Fact]
    public void Every_speed_level_up_to_60_makes_a_firm_swipe_from_rest_stronger_and_counts_all_its_turns()
    {
        float lastPeak = 0f;
        int lastSpins = -1;
        var failures = new List<string>();
        for (int level = 1; level <= 60; level++)
        {
            var game = GameFixture.WithSaved(("SPEEDLEVEL", level));
            Assert.Equal(level * (level + 1) / 2, game.UM.speedMultiplier);
            var body = game.Scene.Stage.Body;
            double start = body.TotalRotation;

            game.FirmSwipe();
            game.Tick(2);
            float peak = body.AngularVelocity;
            Assert.True(game.TickUntil(() => body.AngularVelocity < 1f, maxFrames: 60 * 120));

            long halfTurns = (long)Math.Floor((body.TotalRotation - 90.0) / 180.0) - (long)Math.Floor((start - 90.0) / 180.0);
            int spins = game.Spinner.spinCounter;
            if (peak <= lastPeak || spins < lastSpins || spins != halfTurns / 2)
            {
                failures.Add($"level {level}: peak {peak} deg/s after {lastPeak}, {spins} spins after {lastSpins}, {halfTurns} half turns");
            }

            lastPeak = peak;
            lastSpins = spins;
        }

        Assert.Empty(failures);

        // A firm swipe at every level outruns the top speed, which holds it: at level 60 (speed value 1830),
        // 215 x (1830^0.65 + 3) deg/s.
        // Read a step or two after the limit held it, so drag and rub have taken off up to a percent.
        Assert.InRange(lastPeak, SpinnerStage.Limits.TopSpeed(1830) * 0.99f, SpinnerStage.Limits.TopSpeed(1830));
        Assert.InRange(lastPeak, 28_700f, 29_100f);
    }

    [Theory]
    // Grease level, speed level, seconds from the top speed to the end of the run: 9 s and 0.9 s a grease level, at
    // most 170 s. Level 27 is where the drag reaches its floor, past which only the rub still changes. At speed level
    // 60 the drag alone would take longer than the longest time; at speed level 1 it ends the run first, in
    // ln(860 / 5) / 0.05 s, and there is no rub.
    [InlineData(1, 60, 9.0)]
    [InlineData(2, 60, 9.9)]
    [InlineData(10, 60, 17.1)]
    [InlineData(27, 60, 32.4)]
    [InlineData(28, 60, 33.3)]
    [InlineData(100, 60, 98.1)]
    [InlineData(400, 60, 170.0)]
    [InlineData(400, 1, 103.0)]
    public void Each_grease_level_makes_a_spin_from_the_top_speed_last_its_own_time(int greaseLevel, int speedLevel, double seconds)
    {
        var game = GameFixture.WithSaved(("GREASELEVEL", greaseLevel), ("SPEEDLEVEL", speedLevel));
        var body = game.Scene.Stage.Body;

        // One firm swipe outruns the top speed; the run ends once the speed figure is 0 (under 5 deg/s).
        game.FirmSwipe();
        game.Tick();
        Assert.Equal(SpinnerStage.Limits.TopSpeed(game.UM.speedMultiplier), body.AngularVelocity, 0);
        Assert.Equal(speedLevel == 1, body.AngularFriction == 0f);
        int frames = 0;
        while (game.Spinner.angularVelocity > 0 && frames < 60 * 200)
        {
            game.Tick();
            frames++;
        }

        Assert.InRange(frames / 60.0, seconds - 0.2, seconds + 0.2);
    }
}
