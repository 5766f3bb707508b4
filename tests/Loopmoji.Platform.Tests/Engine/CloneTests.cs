/*
 * Checks what Scene.Clone makes of a template tree: where references inside it point, when the
 * creation hooks run, and which pose the copy takes under a parent. Gun() builds the shared
 * template, a parent and one child, with a Probe whose fields point into that same tree. The tests
 * open a TestWorld before cloning, then read the result from the clone's fields, its transforms or
 * Probe.Journal.
 */
using System.Numerics;

namespace Loopmoji.Platform.Tests.Engine;

public class CloneTests
{
    private static GameObject Gun()
    {
        var gun = Templates.Create("Gun");
        gun.Transform.LocalPosition = new Vector3(1, 2, 0);
        var muzzle = Templates.CreateChild(gun, "Muzzle");
        muzzle.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var probe = gun.AddComponent<Probe>();
        probe.Label = "gun";
        probe.Friend = muzzle;
        probe.FriendTransform = muzzle.Transform;
        // A delegate hides a reference in its target. This one points at the template's own probe,
        // so a clone that merely copied it would poke the template.
        probe.Bound = probe.Poke;
        return gun;
    }

    [Fact]
    public void A_clone_remaps_references_into_its_own_tree_and_keeps_others()
    {
        using var t = new TestWorld();
        var outsider = t.World.CreateObject("outsider");
        var template = Gun();
        template.GetComponent<Probe>()!.OnUpdate = null;
        var templateProbe = template.GetComponent<Probe>()!;

        var a = Scene.Clone(template);
        var b = Scene.Clone(template);
        var probe = a.GetComponent<Probe>()!;

        Assert.Equal("Gun (Clone)", a.Name);
        Assert.Same(a.Transform.GetChild(0).GameObject, probe.Friend);
        Assert.Same(a.Transform.GetChild(0), probe.FriendTransform);
        Assert.NotSame(b.Transform.GetChild(0).GameObject, probe.Friend);
        probe.Bound!();
        Assert.Same(probe, probe.Bound!.Target);
        Assert.Same(templateProbe, templateProbe.Bound!.Target);

        // The outsider is not in a's tree, so cloning a has no counterpart to swap in and must
        // keep the reference.
        probe.Friend = outsider;
        var c = Scene.Clone(a);
        Assert.Same(outsider, c.GetComponent<Probe>()!.Friend);
    }

    [Fact]
    public void Creation_steps_run_inside_the_clone_call_and_templates_never_run()
    {
        using var t = new TestWorld();
        var template = Gun();
        Assert.Empty(Probe.Journal);

        Scene.Clone(template);
        // The line reads "gun" and not "Gun (Clone)", so Label was already copied when Awake ran;
        // frame 0 shows that no step was needed.
        Assert.Equal(["0 awake gun"], Probe.Journal);

        t.Step();
        Assert.Equal(["0 awake gun", "1 start gun", "1 update gun"], Probe.Journal);
    }

    [Fact]
    public void A_clone_under_a_parent_keeps_the_template_pose_relative_to_it()
    {
        using var t = new TestWorld();
        var point = t.World.CreateObject("point");
        point.Transform.LocalPosition = new Vector3(5.5f, 1, 0);
        point.Transform.LocalRotation = GameMath.RotationZ(90);

        var clone = Scene.Clone(Gun(), point.Transform);

        Assert.Same(point.Transform, clone.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), clone.Transform.LocalPosition);
        // The parent's quarter turn takes the local (1, 2) to (-2, 1); adding its place (5.5, 1)
        // gives (3.5, 2).
        AssertNear(new Vector3(5.5f - 2, 1 + 1, 0), clone.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        using var t = new TestWorld();
        var player = t.World.CreateObject("player");
        player.Transform.LocalPosition = new Vector3(3, -2, 0);
        player.Transform.LocalRotation = GameMath.RotationZ(-90);
        var trail = Scene.Clone(Gun(), player.Transform);
        var world = trail.Transform.Position;

        trail.Transform.SetParent(null, keepWorldPose: true);

        Assert.Null(trail.Transform.Parent);
        AssertNear(world, trail.Transform.Position);
        // Gun() sets no rotation, so the -90 came wholly from the player and has to move into the
        // trail's own rotation when it is detached.
        Assert.Equal(-90, GameMath.AngleZ(trail.Transform.Rotation), 3);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
