/*
 * Checks how RigidBody2D turns when PhysicsWorld advances it in fixed steps. A test builds its own
 * EngineFixture, sets spin, torque, drag or friction on a body, and calls Tick with a number of
 * frames and their length. Frame time accumulates, and a step runs for each whole Dt in it, so a
 * frame may run no step, one or several. Tick without a length uses 1/60 s, shorter than a step,
 * which is how some tests look at the state before a step has run.
 */
using System.Numerics;
using Twirlix.Engine.Physics;

namespace Twirlix.Engine.Tests.Physics;

public class RigidBody2DTests
{
    /// <summary>
    /// One step is 0.02 s, so ticking n frames of this length runs n steps.
    /// </summary>
    private const float Dt = PhysicsWorld.FixedStepSeconds;

    /// <summary>
    /// Six frames of 1/60 s add up to 0.1 s, which is 5 steps, while a single one stays below 0.02
    /// s and runs none. The cap of 50 steps applies per frame, not overall: two frames of 1 s still
    /// give 100.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 60f, 6, 5)]
    [InlineData(1f / 60f, 1, 0)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(1f / 144f, 144, 50)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(0.05f, 20, 50)]
    [InlineData(0.5f, 1, 25)] // a stalled frame catches up in full
    [InlineData(0.5f, 3, 75)]
    [InlineData(1f, 1, 50)]
    [InlineData(1f, 2, 100)]
    [InlineData(2.5f, 1, 50)] // past a second, at most one second's steps
    [InlineData(1f / 240f, 240, 50)]
    public void Fixed_steps_of_20_ms_follow_the_accumulated_frame_time(float frameSeconds, int frames, int expectedSteps)
    {
        var f = new EngineFixture();
        var body = Spinning(f, degreesPerStep: 1f);

        f.Tick(frames, frameSeconds);

        // At one degree a step, TotalRotation serves as a step counter.
        Assert.Equal(expectedSteps, body.TotalRotation, 3);
    }

    /// <summary>
    /// A 1.5 s frame runs 50 steps and leaves 0.5 s over. Were that kept, the following second of
    /// frames would add 75 steps instead of 50.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(30f)]
    public void After_a_frame_longer_than_a_second_the_leftover_is_dropped_and_steps_resume_normally(float stalledSeconds)
    {
        var f = new EngineFixture();
        var body = Spinning(f, degreesPerStep: 1f);
        f.Tick(1, stalledSeconds);
        Assert.Equal(PhysicsWorld.MaxStepsPerFrame, body.TotalRotation, 3);

        f.Tick(60);

        Assert.Equal(PhysicsWorld.MaxStepsPerFrame + 50, body.TotalRotation, 3);
    }

    /// <summary>
    /// At 33,000,000 deg/s a step turns 660,000 degrees and five steps 3,300,000. A float of that
    /// size moves in jumps of 0.25, so an angle left to grow in one would lose the precision
    /// checked here.
    /// </summary>
    [Theory]
    [InlineData(1000f, 10)]
    [InlineData(33_000_000f, 5)]
    [InlineData(-250_000f, 40)]
    public void Fast_turning_keeps_the_drawn_angle_within_a_turn_and_the_total_exact(float degreesPerSecond, int steps)
    {
        var f = new EngineFixture();
        var body = f.Scene.CreateObject<RigidBody2D>("body");
        body.AngularDrag = 0f;
        body.AngularVelocity = degreesPerSecond;

        f.Tick(steps, Dt);

        double total = (double)degreesPerSecond * Dt * steps;
        Assert.Equal(total, body.TotalRotation, 2);
        Assert.InRange(body.Rotation, -360f, 360f);
        Assert.Equal(body.Rotation, body.Transform.LocalEulerAngles.Z);
        // IEEERemainder gives the signed distance to the nearest multiple of 360, so drawn angles
        // that differ by whole turns count as equal.
        double drawnOff = Math.IEEERemainder(body.Rotation - total, 360.0);
        Assert.Equal(0.0, drawnOff, 2);
        // Wrapping has to shift PreviousRotation along with Rotation. Otherwise their difference
        // would no longer be one step's turn, and interpolating between them would sweep the wrong
        // way.
        Assert.Equal(degreesPerSecond * Dt, body.Rotation - body.PreviousRotation, 1);
    }

    [Fact]
    public void A_torque_is_pending_from_its_adding_until_the_step_that_applies_it()
    {
        var f = new EngineFixture();
        var body = f.Scene.CreateObject<RigidBody2D>("body");
        // The accumulated time goes 0.005, 0.015, 0.025 s. Only the last passes 0.02, and no sum
        // lands so near it that float rounding could decide.
        f.Tick(1, 0.005f);
        Assert.False(body.HasPendingTorque);

        body.AddTorque(0.5f);
        f.Tick(1, 0.01f); // no step yet
        Assert.True(body.HasPendingTorque);
        f.Tick(1, 0.01f);

        Assert.False(body.HasPendingTorque);
        Assert.True(body.AngularVelocity > 0f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(2f)]
    [InlineData(10f)]
    public void Drag_damps_the_spin_by_one_plus_dt_times_drag_each_step(float drag)
    {
        var f = new EngineFixture();
        var body = f.Scene.CreateObject<RigidBody2D>("body");
        body.AngularVelocity = 360f;
        body.AngularDrag = drag;

        f.Tick(50, Dt);

        // w_n = w0 q^n with q = 1 / (1 + dt drag); the angle is dt times the sum of w_1 .. w_n.
        double q = 1.0 / (1.0 + (Dt * drag));
        double w = 360.0 * Math.Pow(q, 50);
        // Without drag q is 1 and the closed form would divide by zero, so the plain product is
        // used. With drag 2, q is 1/1.04: after 50 steps the spin is about 50.66 deg/s and the
        // angle about 154.7 degrees.
        double angle = drag == 0f ? 360.0 * Dt * 50 : 360.0 * Dt * q * (1 - Math.Pow(q, 50)) / (1 - q);
        Assert.Equal(w, body.AngularVelocity, 2);
        Assert.Equal(angle, body.TotalRotation, 2);
    }

    [Theory]
    [InlineData(2f, 0.5f, 1)]
    [InlineData(2f, 0.5f, 2)]
    [InlineData(1f, 4f, 1)]
    [InlineData(-3f, 1f, 1)]
    public void Torque_acts_over_the_next_step_only(float torque, float inertia, int calls)
    {
        var f = new EngineFixture();
        var body = f.Scene.CreateObject<RigidBody2D>("body");
        body.AngularDrag = 0f;
        body.Inertia = inertia;
        for (int i = 0; i < calls; i++)
        {
            body.AddTorque(torque);
        }

        f.Tick(); // 1/60 s: no step yet, so the torque waits
        Assert.Equal(0f, body.AngularVelocity);
        f.Tick();
        float afterStep = body.AngularVelocity;
        // Half a second more, 25 steps, must leave the spin unchanged, which shows that the torque
        // was cleared once applied.
        f.Tick(30);

        // Torque over inertia times Dt is in radians per second, while AngularVelocity is in
        // degrees. Torque 2 on inertia 0.5 gives 0.08 rad/s, about 4.58 deg/s, and a second call
        // doubles it because calls add up.
        float expected = torque * calls / inertia * Dt * (180f / MathF.PI);
        Assert.Equal(expected, afterStep, 4);
        Assert.Equal(expected, body.AngularVelocity, 4);
    }

    /// <summary>
    /// A friction of 50 takes 50 x 0.02 = 1 deg/s per step, and the crawl in these rows is also 1
    /// deg/s. From 1.5 the full amount would leave 0.5, so the spin is held at 1 instead.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 50f, 99f)]      // 50 deg/s^2 takes 1 deg/s a step
    [InlineData(-100f, 0f, 50f, -99f)]    // either way round
    [InlineData(1.5f, 0f, 50f, 1f)]       // a brake that would turn it back leaves it at a crawl
    [InlineData(-1.5f, 0f, 50f, -1f)]
    [InlineData(0.5f, 0f, 50f, 0.5f)]     // below the crawl the rub lets go
    [InlineData(0.51f, 1f, 50f, 0.5f)]    // and drag alone acts
    [InlineData(102f, 1f, 50f, 99f)]      // drag first: 102 / 1.02 = 100, then the rub
    [InlineData(100f, 0f, 0f, 100f)]
    public void Friction_takes_a_steady_amount_off_each_step_down_to_a_crawl_and_never_reverses(float start, float drag, float friction, float expected)
    {
        var f = new EngineFixture();
        var body = f.Scene.CreateObject<RigidBody2D>("body");
        (body.AngularDrag, body.AngularFriction, body.AngularVelocity) = (drag, friction, start);

        f.Tick(1, Dt);

        Assert.Equal(expected, body.AngularVelocity, 3);
    }

    [Theory]
    [InlineData(5000f, 8000f, 5000f)]
    [InlineData(20000f, 8000f, 8000f)]
    [InlineData(-20000f, 8000f, -8000f)]
    public void Spin_is_held_within_the_maximum_angular_velocity(float start, float max, float expected)
    {
        var f = new EngineFixture();
        var body = f.Scene.CreateObject<RigidBody2D>("body");
        body.AngularDrag = 0f;
        body.MaxAngularVelocity = max;
        body.AngularVelocity = start;

        // Two frames of 1/60 s make one step. The limit must act before the angle moves: at 8000
        // deg/s the body turns 160 degrees, not the 400 that 20000 would give.
        f.Tick(2);

        Assert.Equal(expected, body.AngularVelocity);
        Assert.Equal(expected * 0.02f, body.Rotation - body.PreviousRotation, 2);
    }

    [Fact]
    public void Rotation_starts_from_the_transform_and_is_written_to_its_z()
    {
        var f = new EngineFixture();
        var obj = f.Scene.CreateObject("body");
        // Set before the component is added, so the body must pick up 30 as its starting angle.
        // Three steps of 2 degrees bring it to 36, and X and Y must come through untouched.
        obj.Transform.LocalEulerAngles = new Vector3(10f, 20f, 30f);
        var body = obj.AddComponent<RigidBody2D>();
        body.AngularDrag = 0f;
        body.AngularVelocity = 100f;

        f.Tick(3, Dt);

        Assert.Equal(36f, body.Rotation, 3);
        Assert.Equal(new Vector3(10f, 20f, 36f), obj.Transform.LocalEulerAngles);
    }

    [Fact]
    public void Rotation_set_on_the_transform_between_steps_is_where_the_body_turns_from()
    {
        var f = new EngineFixture();
        var body = Spinning(f, degreesPerStep: 1f);
        f.Tick(5, Dt);

        body.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        f.Tick(1, Dt);

        Assert.Equal(91f, body.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(91f, body.Rotation, 3);
        // The total is 5 from the first steps, 85 from the jump to 90, and 1 from the last step.
        Assert.Equal(91f, body.TotalRotation, 3); // the game's turn counts as turning
    }

    [Fact]
    public void Physics_steps_run_after_start_and_before_update()
    {
        var f = new EngineFixture();
        var body = f.Scene.CreateObject<RigidBody2D>("body");
        body.AngularDrag = 0f;
        var probe = body.GameObject.AddComponent<Probe>();
        // Starts as NaN so that an Update that did not run fails the test. A step taken before
        // Start would show 0, since the spin is set only there.
        float seenInUpdate = float.NaN;
        probe.WhenStart = _ => body.AngularVelocity = 50f;
        probe.WhenUpdate = _ => seenInUpdate = body.Rotation;

        f.Tick(1, Dt);

        Assert.Equal(1f, seenInUpdate, 4);
    }

    /// <summary>
    /// After five steps the last two angles are 4 and 5. Fractions outside 0 to 1 are clamped, so
    /// -1 gives 4 and 3 gives 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(0.25f, 4.25f)]
    [InlineData(0.5f, 4.5f)]
    [InlineData(1f, 5f)]
    [InlineData(-1f, 4f)]
    [InlineData(3f, 5f)]
    public void Interpolated_rotation_lies_between_the_last_two_steps(float fraction, float expected)
    {
        var f = new EngineFixture();
        var body = Spinning(f, degreesPerStep: 1f);
        f.Tick(5, Dt);

        Assert.Equal(expected, body.InterpolatedRotation(fraction), 4);
    }

    [Fact]
    public void Interpolation_fraction_is_the_leftover_time_over_the_step()
    {
        var f = new EngineFixture();

        f.Tick(1);
        float first = f.Engine.Physics.InterpolationFraction;
        f.Tick(1);

        // One frame leaves 0.0167 s of a 0.02 s step, about 0.833. After the second frame one step
        // is taken off, leaving 0.0133 s, about 0.667.
        Assert.Equal((1f / 60f) / Dt, first, 4);
        Assert.Equal(((2f / 60f) - Dt) / Dt, f.Engine.Physics.InterpolationFraction, 4);
    }

    [Fact]
    public void Disabled_or_destroyed_body_does_not_turn()
    {
        var f = new EngineFixture();
        var disabled = Spinning(f, degreesPerStep: 1f);
        var destroyed = Spinning(f, degreesPerStep: 1f);
        disabled.Enabled = false;
        f.Scene.Destroy(destroyed.GameObject);

        f.Tick(10, Dt);

        Assert.Equal(0f, disabled.Rotation);
        Assert.Equal(1f, destroyed.Rotation, 4); // the destroy waits for the end of its frame
    }

    /// <summary>
    /// One degree a step needs 1 / 0.02 = 50 deg/s. Drag is set to zero because it would slow the
    /// spin and spoil the use of TotalRotation as a step count.
    /// </summary>
    private static RigidBody2D Spinning(EngineFixture f, float degreesPerStep)
    {
        var body = f.Scene.CreateObject<RigidBody2D>("body");
        body.AngularDrag = 0f;
        body.AngularVelocity = degreesPerStep / Dt;
        return body;
    }
}
