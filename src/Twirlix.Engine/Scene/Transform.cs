using System.Numerics;

namespace Twirlix.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are derived on
/// every read from the parent chain; the hierarchy is shallow, so no cache is kept.
/// Rotations are Euler angles in degrees, applied z first, then x, then y.
/// </summary>
public sealed class Transform
{
    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalEulerAngles { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform? Parent => GameObject.Parent?.Transform;

    public Quaternion LocalRotation => EulerToQuaternion(LocalEulerAngles);

    public Quaternion Rotation
    {
        get
        {
            var local = LocalRotation;
            return Parent is { } p ? Quaternion.Concatenate(local, p.Rotation) : local;
        }
    }

    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * LocalScale : LocalScale;

    /// <summary>The world position.</summary>
    public Vector3 Position
    {
        get => Parent is { } p ? p.TransformPoint(LocalPosition) : LocalPosition;
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    // The world position, rotation and scale in one walk up the chain, each level with the very operations of the
    // single getters, so the results are the same to the bit; reading them one by one walked the chain once per level.
    private void World(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (Parent is { } p)
        {
            p.World(out var parentPosition, out var parentRotation, out var parentScale);
            position = parentPosition + Vector3.Transform(LocalPosition * parentScale, parentRotation);
            rotation = Quaternion.Concatenate(LocalRotation, parentRotation);
            scale = parentScale * LocalScale;
        }
        else
        {
            position = LocalPosition;
            rotation = LocalRotation;
            scale = LocalScale;
        }
    }

    /// <summary>World Euler angles. Under an unrotated parent these are the local angles as stored, unwrapped.</summary>
    public Vector3 EulerAngles
    {
        get
        {
            if (Parent is not { } p || p.Rotation.IsIdentity)
            {
                return LocalEulerAngles;
            }

            return QuaternionToEuler(Rotation);
        }
        set
        {
            if (Parent is not { } p || p.Rotation.IsIdentity)
            {
                LocalEulerAngles = value;
                return;
            }

            var local = Quaternion.Concatenate(EulerToQuaternion(value), Quaternion.Inverse(p.Rotation));
            LocalEulerAngles = QuaternionToEuler(local);
        }
    }

    /// <summary>The world direction of the local x axis.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        World(out var position, out var rotation, out var scale);
        return position + Vector3.Transform(local * scale, rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        World(out var position, out var rotation, out var scale);
        var unrotated = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        return new Vector3(Divide(unrotated.X, scale.X), Divide(unrotated.Y, scale.Y), Divide(unrotated.Z, scale.Z));
    }

    public static Quaternion EulerToQuaternion(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        const float toDegrees = 180f / MathF.PI;
        var col0 = Vector3.Transform(Vector3.UnitX, q);
        var col1 = Vector3.Transform(Vector3.UnitY, q);
        var col2 = Vector3.Transform(Vector3.UnitZ, q);
        float x = MathF.Asin(Math.Clamp(-col2.Y, -1f, 1f));
        float y = MathF.Atan2(col2.X, col2.Z);
        float z = MathF.Atan2(col0.Y, col1.Y);
        return new Vector3(Wrap(x * toDegrees), Wrap(y * toDegrees), Wrap(z * toDegrees));
    }

    private static float Wrap(float degrees) => degrees < 0f ? degrees + 360f : degrees;

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
