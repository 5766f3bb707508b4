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

        Assert.True(Vector3.Distance(new Vector3(1, 3, 0), child.Transform.Position) < 1e-5f);
        child.Transform.Position = new Vector3(-3, 1, 0);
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
        Assert.True(Vector3.Distance(new Vector3(0, 1, -18), camera.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), camera.Transform.Up) < 1e-5f);
    }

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
        Assert.Equal(ax, -MathF.Asin(forward.Y) / GameMath.Deg2Rad, 3);
        Assert.Equal(ay, MathF.Atan2(forward.X, forward.Z) / GameMath.Deg2Rad, 3);
    }
}
