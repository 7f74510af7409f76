using Twirlix.Game.Play;

namespace Twirlix.Game.Tests.Play;

public class RotateTests
{
    // Left open for days, the decoration still turns 100 degrees a second, in even steps: its angle never grows
    // to where single precision rounds a frame's 1.67 degrees to 1, 2 or nothing at all.
    [Theory]
    [InlineData(0f)]
    [InlineData(359f)]
    [InlineData(2.2e6f)] // about 6 hours of turning
    [InlineData(8.5e6f)] // a day
    [InlineData(3.4e7f)] // four days
    public void The_decoration_turns_evenly_however_long_it_has_turned(float turnedSoFar)
    {
        var game = new GameFixture();
        var rotate = game.Engine.Scene.FindObjectOfType<Rotate>()!;
        rotate.angle.Y = turnedSoFar;
        game.Tick();

        var steps = new List<float>();
        float before = rotate.Transform.EulerAngles.Y;
        for (int i = 0; i < 30; i++)
        {
            game.Tick();
            float now = rotate.Transform.EulerAngles.Y;
            steps.Add(((now - before) % 360f + 360f) % 360f);
            before = now;
        }

        Assert.All(steps, s => Assert.Equal(100f / 60f, s, 0.01f));
    }
}
