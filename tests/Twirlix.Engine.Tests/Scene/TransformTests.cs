/*
 * Checks how transforms turn local positions and angles into world ones and back. Most tests build
 * a parent and child with Pair, set one side and compare the other with numbers worked out by
 * hand. Angles are in degrees, and a positive z turns the x axis towards the y axis. AssertNear
 * allows for the rounding that rotations bring.
 */
using System.Numerics;
using Twirlix.Engine.Scene;

namespace Twirlix.Engine.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// A local point is scaled, then turned, then moved by the parent's position: (1, 1) with scale
    /// (2, 3) at (10, 20) gives (12, 23). In the last row (1, 1) becomes (2, 1) and then (-1, 2);
    /// turning first would give (-2, 1).
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 1f, 1f, 0f, 5f, 5f, 15f, 25f)]
    [InlineData(10f, 20f, 2f, 3f, 0f, 1f, 1f, 12f, 23f)]
    [InlineData(10f, 20f, 1f, 1f, 90f, 1f, 0f, 10f, 21f)]
    [InlineData(10f, 20f, 2f, 2f, 90f, 1f, 0f, 10f, 22f)]
    [InlineData(0f, 0f, 1f, 1f, 180f, 3f, 4f, -3f, -4f)]
    [InlineData(0f, 0f, 2f, 1f, 90f, 1f, 1f, -1f, 2f)] // scale is applied before the rotation
    public void World_position_goes_through_the_parents_position_scale_and_rotation(
        float px, float py, float sx, float sy, float angle, float lx, float ly, float wx, float wy)
    {
        var (parent, child) = Pair(new Vector3(px, py, 0f), new Vector3(sx, sy, 1f), angle);
        child.LocalPosition = new Vector3(lx, ly, 0f);

        AssertNear(new Vector3(wx, wy, 0f), child.Position);
        // The inverse must undo the same steps and return the local point.
        AssertNear(new Vector3(lx, ly, 0f), parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void World_position_goes_through_every_ancestor()
    {
        var (_, parent) = Pair(new Vector3(100f, 0f, 0f), Vector3.One, 90f);
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var child = parent.GameObject.Scene.CreateObject("child", parent.GameObject).Transform;
        child.LocalPosition = new Vector3(1f, 0f, 0f);

        AssertNear(new Vector3(100f, 10f, 0f), parent.Position);
        // The two quarter turns add up to 180 degrees, so the child's local (1, 0) points to (-1,
        // 0) from its parent at (100, 10).
        AssertNear(new Vector3(99f, 10f, 0f), child.Position);
    }

    [Fact]
    public void Setting_the_world_position_stores_the_matching_local_position()
    {
        var (_, child) = Pair(new Vector3(10f, 20f, 0f), new Vector3(2f, 2f, 1f), 90f);

        child.Position = new Vector3(50f, 60f, 0f);

        // The steps run backwards: (50, 60) less (10, 20) is (40, 40), turned back by 90 degrees
        // is (40, -40), and halved for the scale is (20, -20).
        AssertNear(new Vector3(20f, -20f, 0f), child.LocalPosition);
        AssertNear(new Vector3(50f, 60f, 0f), child.Position);
    }

    [Fact]
    public void SetParent_keeping_the_world_position_moves_the_local_one()
    {
        var (parent, _) = Pair(new Vector3(10f, 20f, 0f), new Vector3(2f, 2f, 1f), 0f);
        var loose = parent.GameObject.Scene.CreateObject("loose").Transform;
        loose.LocalPosition = new Vector3(30f, 40f, 0f);

        loose.GameObject.SetParent(parent.GameObject, keepWorldPosition: true);

        AssertNear(new Vector3(30f, 40f, 0f), loose.Position);
        // Each axis is the offset from the parent over its scale: (30 - 10) / 2 and (40 - 20) / 2.
        AssertNear(new Vector3(10f, 10f, 0f), loose.LocalPosition);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(180f)]
    [InlineData(270f)]
    [InlineData(-45f)]
    public void Right_and_up_for_a_z_rotation_are_the_turned_axes(float degrees)
    {
        var t = new EngineFixture().Scene.CreateObject("o").Transform;
        t.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        float r = degrees * MathF.PI / 180f;

        AssertNear(new Vector3(MathF.Cos(r), MathF.Sin(r), 0f), t.Right);
        AssertNear(new Vector3(-MathF.Sin(r), MathF.Cos(r), 0f), t.Up);
    }

    /// <summary>
    /// One rotation can be written as several sets of Euler angles. The rows keep x within 90
    /// degrees of zero, while y and z range more widely.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 0f, 270f)]
    [InlineData(45f, 300f, 15f)]
    [InlineData(330f, 0f, 0f)]
    [InlineData(80f, 170f, 350f)]
    [InlineData(0f, 0f, -90f)]
    public void Euler_angles_survive_a_quaternion_round_trip(float x, float y, float z)
    {
        var back = Transform.QuaternionToEuler(Transform.EulerToQuaternion(new Vector3(x, y, z)));

        // The conversion returns angles from 0 up to 360, so inputs are wrapped first, as -90 to
        // 270. The looser tolerance is in degrees.
        AssertNear(new Vector3(Wrap(x), Wrap(y), Wrap(z)), back, 1e-2f);
    }

    [Fact]
    public void World_euler_angles_under_a_turned_parent_add_up()
    {
        var (_, child) = Pair(Vector3.Zero, Vector3.One, 30f);

        child.EulerAngles = new Vector3(0f, 0f, 100f);

        // The parent already gives 30 of the 100 degrees, so 70 is left for the child.
        Assert.Equal(70f, child.LocalEulerAngles.Z, 2);
        Assert.Equal(100f, child.EulerAngles.Z, 2);
        AssertNear(new Vector3(MathF.Cos(100f * MathF.PI / 180f), MathF.Sin(100f * MathF.PI / 180f), 0f), child.Right);
    }

    /// <summary>
    /// Each call makes a new scene and leaves the child's own local values untouched. Tests that
    /// need more objects reach that scene through the parent's GameObject.
    /// </summary>
    private static (Transform Parent, Transform Child) Pair(Vector3 position, Vector3 scale, float zDegrees)
    {
        var scene = new EngineFixture().Scene;
        var parent = scene.CreateObject("parent");
        parent.Transform.LocalPosition = position;
        parent.Transform.LocalScale = scale;
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, zDegrees);
        return (parent.Transform, scene.CreateObject("child", parent).Transform);
    }

    /// <summary>
    /// The % operator keeps the sign of its left side, so -90 stays -90 until 360 is added to make
    /// 270. The second % brings a positive angle back down, as 30 goes to 390 and then to 30.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;

    /// <summary>
    /// Compares the length of the whole difference, not each axis. A NaN in either vector fails,
    /// since no comparison with NaN is true.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
}
