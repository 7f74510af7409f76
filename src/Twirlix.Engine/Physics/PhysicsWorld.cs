namespace Twirlix.Engine.Physics;

/// <summary>Steps every body at a fixed 0.02 s for the time the frames have accumulated.</summary>
public sealed class PhysicsWorld
{
    public const float FixedStepSeconds = 0.02f;

    /// <summary>
    /// A frame runs at most this many steps: one second of play, the longest frame the host passes on. A step of
    /// the whole scene costs microseconds, so catching up a stalled second never makes the next frame late in turn;
    /// time beyond it is dropped, and the world simply stands still for it.
    /// </summary>
    public const int MaxStepsPerFrame = 50;

    private readonly List<RigidBody2D> _bodies = [];
    private float _accumulated;

    /// <summary>How far the frame is between the latest step and the next, 0..1: for drawing smoothly.</summary>
    public float InterpolationFraction => _accumulated / FixedStepSeconds;

    internal void Register(RigidBody2D body) => _bodies.Add(body);

    internal void Unregister(RigidBody2D body) => _bodies.Remove(body);

    internal void Advance(float deltaSeconds)
    {
        _accumulated += deltaSeconds;
        int steps = 0;
        // The small tolerance keeps 0.02 s frames from skipping a step on rounding.
        while (_accumulated >= FixedStepSeconds - 1e-6f && steps < MaxStepsPerFrame)
        {
            _accumulated -= FixedStepSeconds;
            steps++;
            for (int i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i];
                if (b.IsActiveAndEnabled)
                {
                    b.Step(FixedStepSeconds);
                }
            }
        }

        if (steps == MaxStepsPerFrame)
        {
            _accumulated = 0f;
        }

        _accumulated = Math.Max(0f, _accumulated);
    }
}
