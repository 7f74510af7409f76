using System.Numerics;
using Twirlix.Engine.Scene;

namespace Twirlix.Engine.Physics;

/// <summary>
/// A 2D body that only turns, about the axis into the screen. Each fixed step applies the torque added since
/// the last step, then damps the spin as w / (1 + dt * drag), takes off the bearing's friction, holds it within the
/// speed limit, then turns the object by w * dt.
/// </summary>
public sealed class RigidBody2D : Component
{
    private const float RadiansToDegrees = 180f / MathF.PI;
    private float _pendingTorque;
    private bool _hasPendingTorque;
    private float _writtenZ;

    /// <summary>Degrees per second; positive turns counter-clockwise on screen.</summary>
    public float AngularVelocity { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Moment of inertia; torque / inertia is the angular acceleration in radians per second squared.</summary>
    public float Inertia { get; set; } = 1f;

    /// <summary>
    /// A steady brake in degrees per second squared, as a bearing's rub: where drag takes a share of the speed and
    /// leaves a long slow tail, this ends the spin; it never turns the body back, nor takes it below a crawl.
    /// </summary>
    public float AngularFriction { get; set; }

    /// <summary>Degrees per second below which <see cref="AngularFriction"/> no longer acts.</summary>
    public const float FrictionCrawl = 1f;

    /// <summary>The fastest the body may turn, in degrees per second either way; infinity for no limit.</summary>
    public float MaxAngularVelocity { get; set; } = float.PositiveInfinity;

    /// <summary>The z angle before the latest step, on the same turn as <see cref="Rotation"/>, for drawing between steps.</summary>
    public float PreviousRotation { get; private set; }

    /// <summary>The z angle after the latest step, kept within one turn of zero so that single precision stays fine-grained.</summary>
    public float Rotation { get; private set; }

    /// <summary>
    /// Every degree the body has turned, signed, never wrapped, in double precision: the z angle it started from
    /// plus each step's turn and each turn the game gave the transform. Counting half turns from it loses none,
    /// however many steps a frame runs and however far each one turns.
    /// </summary>
    public double TotalRotation { get; private set; }

    /// <summary>A torque was added that no step has applied yet.</summary>
    public bool HasPendingTorque => _hasPendingTorque;

    /// <summary>Adds a torque in continuous-force mode: it acts over the next physics step only.</summary>
    public void AddTorque(float torque)
    {
        _pendingTorque += torque;
        _hasPendingTorque = true;
    }

    /// <summary>The angle to draw at a fraction of the way from the previous step to the latest one.</summary>
    public float InterpolatedRotation(float fraction) => PreviousRotation + ((Rotation - PreviousRotation) * Math.Clamp(fraction, 0f, 1f));

    protected internal override void Awake()
    {
        Rotation = Transform.LocalEulerAngles.Z;
        PreviousRotation = Rotation;
        TotalRotation = Rotation;
        _writtenZ = Rotation;
        Engine.Physics.Register(this);
    }

    protected internal override void OnDestroy() => Engine.Physics.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        _pendingTorque = 0f;
        _hasPendingTorque = false;
    }

    internal void Step(float dt)
    {
        if (Inertia > 0f)
        {
            AngularVelocity += _pendingTorque / Inertia * dt * RadiansToDegrees;
        }

        _pendingTorque = 0f;
        _hasPendingTorque = false;
        AngularVelocity /= 1f + (dt * AngularDrag);
        if (AngularFriction > 0f)
        {
            // Below a crawl the rub lets go and only drag, which never quite stops it, acts: a body that still turns
            // has a speed above zero, so whoever reads its speed sees it fall to rest rather than stop at a last value.
            float speed = MathF.Abs(AngularVelocity);
            float slower = MathF.Max(speed - (AngularFriction * dt), MathF.Min(speed, FrictionCrawl));
            AngularVelocity = MathF.CopySign(slower, AngularVelocity);
        }

        AngularVelocity = Math.Clamp(AngularVelocity, -MaxAngularVelocity, MaxAngularVelocity);

        // The transform holds the angle written by the last step unless the game has turned it since; then the body
        // turns from there, and that turn counts as turning too.
        var e = Transform.LocalEulerAngles;
        if (e.Z != _writtenZ)
        {
            TotalRotation += (double)e.Z - _writtenZ;
        }

        double turn = (double)AngularVelocity * dt;
        TotalRotation += turn;
        double next = e.Z + turn;
        double wrapped = Math.Abs(next) >= 360.0 ? next % 360.0 : next;
        Rotation = (float)wrapped;
        PreviousRotation = (float)(wrapped - turn);
        _writtenZ = Rotation;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, Rotation);
    }
}
