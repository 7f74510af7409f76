using System.Numerics;
using Twirlix.Engine.Scene;

namespace Twirlix.Game.Presentation.Feedback;

/// <summary>
/// Draws the eye to a control that has been on screen a while without being pressed: after <see cref="AfterSeconds"/>
/// shown, it swells and shrinks gently until it is hidden again.
/// </summary>
public sealed class Pulse : Component
{
    /// <summary>How long the control is shown before it starts to pulse.</summary>
    public float AfterSeconds = 20f;

    /// <summary>The share it grows by at the top of each beat.</summary>
    public float Swell = 0.09f;

    public float BeatsPerSecond = 1.4f;

    private float _shownFor;

    public bool Pulsing => _shownFor >= AfterSeconds;

    protected override void OnEnable()
    {
        _shownFor = 0f;
        Transform.LocalScale = Vector3.One;
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;

    protected override void Update()
    {
        _shownFor += DeltaSeconds;
        if (!Pulsing)
        {
            return;
        }

        float beat = 0.5f - (0.5f * MathF.Cos((_shownFor - AfterSeconds) * BeatsPerSecond * MathF.Tau));
        float scale = 1f + (Swell * beat);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
