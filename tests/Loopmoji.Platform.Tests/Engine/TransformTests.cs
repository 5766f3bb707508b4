/*
 * Checks how transforms combine local values with those of their parents, how Translate and Euler
 * angles are oriented, and that cached world values follow changes higher up. The first tests
 * compare with poses worked out by hand, mostly within a small tolerance for float rounding. The
 * cache test instead recomputes the pose recursively with the Fresh helpers and demands exact
 * equality.
 */
using System.Numerics;

namespace Loopmoji.Platform.Tests.Engine;

public class TransformTests
{
    [Fact]
    public void World_pose_follows_the_parent_translation_rotation_and_scale()
    {
        var world = new World();
        var parent = world.CreateObject("p");
        parent.Transform.LocalPosition = new Vector3(1, 1, 0);
        parent.Transform.LocalRotation = GameMath.RotationZ(90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = world.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The child's (1, 0, 0) is doubled to (2, 0, 0), turned 90 degrees to (0, 2, 0) and moved
        // by (1, 1, 0), which gives (1, 3, 0).
        Assert.True(Vector3.Distance(new Vector3(1, 3, 0), child.Transform.Position) < 1e-5f);
        child.Transform.Position = new Vector3(-3, 1, 0);
        // Setting a world position runs the chain backwards: (-3, 1, 0) less the parent's (1, 1,
        // 0) is (-4, 0, 0), turned back it is (0, 4, 0), and halved (0, 2, 0).
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), child.Transform.LocalPosition) < 1e-5f);
    }

    [Fact]
    public void Translate_moves_along_the_objects_own_axes()
    {
        var world = new World();
        var camera = world.CreateObject("cam");
        camera.Transform.LocalPosition = new Vector3(0, 0, -20);
        camera.Transform.Translate(Vector3.UnitZ * 2);
        Assert.Equal(new Vector3(0, 0, -18), camera.Transform.Position);

        camera.Transform.LocalRotation = GameMath.RotationZ(90);
        camera.Transform.Translate(Vector3.UnitX);
        // After the quarter turn the object's own X axis points along world Y, so one unit of X
        // raises Y from 0 to 1 and leaves Z at -18.
        Assert.True(Vector3.Distance(new Vector3(0, 1, -18), camera.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), camera.Transform.Up) < 1e-5f);
    }

    /// <summary>
    /// Each case turns about a single axis, so the other two angles must read back as zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 30, 0, 0, 30)]
    [InlineData(20, 0, 0, 20, 0, 0)]
    [InlineData(0, -15, 0, 0, -15, 0)]
    public void Euler_angles_turn_about_the_named_axis(float x, float y, float z, float ax, float ay, float az)
    {
        var q = GameMath.Euler(x, y, z);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        Assert.Equal(az, MathF.Atan2(right.Y, right.X) / GameMath.Deg2Rad, 3);
        // A positive turn about X tips the forward axis towards negative Y, hence the minus: at 20
        // degrees forward.Y is -sin 20.
        Assert.Equal(ax, -MathF.Asin(forward.Y) / GameMath.Deg2Rad, 3);
        Assert.Equal(ay, MathF.Atan2(forward.X, forward.Z) / GameMath.Deg2Rad, 3);
    }

    /// <summary>
    /// These names must match the switch labels below exactly. The switch has no default, so a
    /// misspelt name would change nothing and the test would still pass.
    /// </summary>
    public static TheoryData<string> Changes => ["move the root", "turn the middle", "scale the root", "move the leaf", "hang the leaf elsewhere", "hang the middle at the top", "destroy the middle"];

    /// <summary>World values read before a change up the chain must not be served after it: they equal a fresh computation, bit for bit.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Cached_world_pose_follows_every_change_above(string change)
    {
        var world = new World();
        var root = world.CreateObject("root");
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var middle = world.CreateObject("middle", root.Transform);
        middle.Transform.LocalRotation = GameMath.RotationZ(30);
        middle.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1);
        var leaf = world.CreateObject("leaf", middle.Transform);
        leaf.Transform.LocalPosition = new Vector3(0.3f, -0.7f, 0.1f);
        var other = world.CreateObject("other");
        other.Transform.LocalRotation = GameMath.RotationZ(-50);
        // Reading the values here fills any cache before the change; without it the later reads
        // would be the first ones and could not be stale. The other branch is read too, since one
        // case hangs the leaf under it.
        _ = (leaf.Transform.LocalToWorld, leaf.Transform.Rotation, leaf.Transform.LossyScale, other.Transform.LocalToWorld);

        switch (change)
        {
            case "move the root":
                root.Transform.LocalPosition += new Vector3(4, 0, 0);
                break;
            case "turn the middle":
                middle.Transform.LocalRotation = GameMath.RotationZ(75);
                break;
            case "scale the root":
                root.Transform.LocalScale = new Vector3(2, 3, 1);
                break;
            case "move the leaf":
                // This sets the world position, so the leaf's local position has to be worked out
                // from its parents.
                leaf.Transform.Position = new Vector3(-2, 5, 0);
                break;
            case "hang the leaf elsewhere":
                leaf.Transform.SetParent(other.Transform);
                break;
            case "hang the middle at the top":
                middle.Transform.SetParent(null);
                break;
            case "destroy the middle":
                world.Destroy(middle);
                // A whole frame runs after the destroy, and the leaf's transform must still agree
                // with whatever parent it then has.
                world.Step(default);
                break;
        }

        var t = leaf.Transform;
        Assert.Equal(Fresh(t), t.LocalToWorld);
        Assert.Equal(FreshRotation(t), t.Rotation);
        Assert.Equal(FreshScale(t), t.LossyScale);
        Assert.Equal(t.Parent is null ? t.LocalPosition : Vector3.Transform(t.LocalPosition, Fresh(t.Parent)), t.Position);
    }

    /// <summary>
    /// Local times parent is the order for System.Numerics row vectors: the local matrix applies
    /// first. The recursion ends at the object without a parent.
    /// </summary>
    private static Matrix4x4 Fresh(Transform t) => t.Parent is null ? t.LocalMatrix : t.LocalMatrix * Fresh(t.Parent);

    /// <summary>
    /// Concatenate applies its first argument first, so the local turn comes before the parents'
    /// turns.
    /// </summary>
    private static Quaternion FreshRotation(Transform t) => t.Parent is null ? t.LocalRotation : Quaternion.Concatenate(t.LocalRotation, FreshRotation(t.Parent));

    /// <summary>
    /// Scales multiply axis by axis and ignore rotation. With the root at (2, 3, 1), the middle's
    /// (1.5, 0.5, 1) becomes (3, 1.5, 1).
    /// </summary>
    private static Vector3 FreshScale(Transform t) => t.Parent is null ? t.LocalScale : t.LocalScale * FreshScale(t.Parent);
}
