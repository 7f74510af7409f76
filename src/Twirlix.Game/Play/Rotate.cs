using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Game.Presentation.Motion;

namespace Twirlix.Game.Play;

/// <summary>Keeps a decoration turning about its vertical axis at 100 degrees per second.</summary>
public sealed class Rotate : Component
{
    public Vector3 angle;

    /// <summary>With less motion asked for, the decoration stands still.</summary>
    public MotionChoice? Motion;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        if (Motion?.Reduced == true)
        {
            return;
        }

        // Kept within a turn: a float grown over days of turning would round each frame's step unevenly, then to 0.
        angle.Y = (angle.Y % 360f) + (DeltaSeconds * 100f);
        Transform.EulerAngles = angle;
    }
}
