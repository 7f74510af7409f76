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
        angle.Y += DeltaSeconds * 100f;
        Transform.EulerAngles = angle;
    }
}
