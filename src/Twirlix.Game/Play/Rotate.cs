using System.Numerics;
using Twirlix.Engine.Scene;

namespace Twirlix.Game.Play;

/// <summary>Keeps a decoration turning about its vertical axis at 100 degrees per second.</summary>
public sealed class Rotate : Component
{
    public Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        // Kept within a turn: a float grown over days of turning would round each frame's step unevenly, then to 0.
        angle.Y = (angle.Y % 360f) + (DeltaSeconds * 100f);
        Transform.EulerAngles = angle;
    }
}
