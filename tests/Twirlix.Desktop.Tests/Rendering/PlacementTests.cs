/*
 * Checks that Renderer.Placement puts an object where its transform says, and that a spinning body
 * is drawn between its last two physics steps. The first test compares mapped points with
 * Transform.TransformPoint through a parent and child; the second ticks the engine once and passes
 * the resulting InterpolationFraction to Placement.
 */
using System.Numerics;
using Twirlix.Desktop.Rendering;
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Physics;
using Twirlix.Engine.Storage;

namespace Twirlix.Desktop.Tests.Rendering;

public class PlacementTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's
    /// objects or leftover physics time.
    /// </summary>
    private readonly GameEngine _engine = new(new EngineServices { Log = new MemoryLog(), Preferences = new MemoryPreferenceStore() });

    [Fact]
    public void Placement_matches_the_transform_through_rotated_and_scaled_parents()
    {
        var parent = _engine.Scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(100f, 200f, 0f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = _engine.Scene.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(10f, 5f, 0f);
        child.Transform.LocalEulerAngles = new Vector3(0f, 0f, 15f);
        child.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);

        var place = Renderer.Placement(child, 0.5f);

        // The origin checks the translation alone; the other two points also bring in rotation and
        // the child's unequal scale.
        foreach (var local in new[] { Vector3.Zero, new Vector3(20f, 0f, 0f), new Vector3(-7f, 13f, 0f) })
        {
            var expected = child.Transform.TransformPoint(local);
            var actual = place.Apply(local);
            Assert.Equal(expected.X, actual.X, 3);
            Assert.Equal(expected.Y, actual.Y, 3);
        }
    }

    /// <summary>
    /// With 0.02 s steps, a 0.03 s frame runs one step and leaves 0.01 s, a fraction of 0.5, so 6
    /// of the 12 degrees are drawn; 0.035 s leaves 0.75, so 9.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 6f)]
    [InlineData(0.02f, 0f)]
    [InlineData(0.035f, 9f)]
    public void A_spinning_body_and_what_hangs_on_it_are_drawn_between_physics_steps(float frameSeconds, float drawnDegrees)
    {
        var spinner = _engine.Scene.CreateObject("spinner");
        spinner.Transform.LocalPosition = new Vector3(270f, 560f, 0f);
        var body = spinner.AddComponent<RigidBody2D>();
        body.AngularVelocity = 600f;
        // Without drag the speed stays at 600 degrees a second, which makes the step exactly 12
        // degrees.
        body.AngularDrag = 0f;
        var arm = _engine.Scene.CreateObject("arm", spinner);
        arm.Transform.LocalPosition = new Vector3(100f, 0f, 0f);

        // One 0.02 s step turns it 12 degrees. It is drawn one step behind, from the previous angle towards
        // the latest by the share of the next step that the frame has used up.
        _engine.Tick(frameSeconds);
        float fraction = _engine.Physics.InterpolationFraction;
        var spinnerPlace = Renderer.Placement(spinner, fraction);
        var armPlace = Renderer.Placement(arm, fraction);

        float radians = drawnDegrees * MathF.PI / 180f;
        // The transform itself already holds the full step; only the drawn placement lags.
        Assert.Equal(12f, spinner.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(MathF.Cos(radians), spinnerPlace.AxisX.X, 3);
        Assert.Equal(MathF.Sin(radians), spinnerPlace.AxisX.Y, 3);
        // The arm has no body of its own, so it must follow its parent's drawn angle, circling
        // (270, 560) at radius 100.
        Assert.Equal(270f + (100f * MathF.Cos(radians)), armPlace.Origin.X, 2);
        Assert.Equal(560f + (100f * MathF.Sin(radians)), armPlace.Origin.Y, 2);
    }
}
