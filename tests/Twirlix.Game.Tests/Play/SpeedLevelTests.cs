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
        // 170 x (1830^0.65 + 4) deg/s.
        // Read a step or two after the limit held it, so drag and rub have taken off up to a percent.
        Assert.InRange(lastPeak, SpinnerStage.Limits.TopSpeed(1830) * 0.99f, SpinnerStage.Limits.TopSpeed(1830));
        Assert.InRange(lastPeak, 22_500f, 23_200f);
    }
}
