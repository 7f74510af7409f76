using System.Numerics;
using Twirlix.Engine.Scene;

namespace Twirlix.Engine.Physics;

/// <summary>
/// A 2D body that only turns, about the axis into the screen. Each fixed step applies the torque added since
/// the last step, then damps the spin as w / (1 + dt * drag), then turns the object by w * dt.
/// </summary>
public sealed class RigidBody2D : Component
{
    private const float RadiansToDegrees = 180f / MathF.PI;
    private float _pendingTorque;

    /// <summary>Degrees per second; positive turns counter-clockwise on screen.</summary>
    public float AngularVelocity { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Moment of inertia; torque / inertia is the angular acceleration in radians per second squared.</summary>
    public float Inertia { get; set; } = 1f;

    /// <summary>The fastest the body may turn, in degrees per second either way; infinity for no limit.</summary>
    public float MaxAngularVelocity { get; set; } = float.PositiveInfinity;

    /// <summary>The z angle before the latest step, for drawing between steps.</summary>
    public float PreviousRotation { get; private set; }

    /// <summary>The z angle after the latest step, unwrapped.</summary>
    public float Rotation { get; private set; }

    /// <summary>Adds a torque in continuous-force mode: it acts over the next physics step only.</summary>
    public void AddTorque(float torque) => _pendingTorque += torque;

    /// <summary>The angle to draw at a fraction of the way from the previous step to the latest one.</summary>
    public float InterpolatedRotation(float fraction) => PreviousRotation + ((Rotation - PreviousRotation) * Math.Clamp(fraction, 0f, 1f));

    protected internal override void Awake()
    {
        Rotation = Transform.LocalEulerAngles.Z;
        PreviousRotation = Rotation;
        Engine.Physics.Register(this);
    }

    protected internal override void OnDestroy() => Engine.Physics.Unregister(this);

    protected internal override void OnCloned(Component original) => _pendingTorque = 0f;

    internal void Step(float dt)
    {
        if (Inertia > 0f)
        {
            AngularVelocity += _pendingTorque / Inertia * dt * RadiansToDegrees;
        }

        _pendingTorque = 0f;
        AngularVelocity /= 1f + (dt * AngularDrag);
        AngularVelocity = Math.Clamp(AngularVelocity, -MaxAngularVelocity, MaxAngularVelocity);

        // The transform holds the angle written by the last step unless the game has turned it since; then the body turns from there.
        var e = Transform.LocalEulerAngles;
        PreviousRotation = e.Z;
        Rotation = e.Z + (AngularVelocity * dt);
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, Rotation);
    }
}
