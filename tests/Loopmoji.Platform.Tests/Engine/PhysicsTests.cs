/*
 * Tests contacts, body movement and the box overlap test. The contact tests place boxes with
 * TestWorld.Box, move or launch them, step the world and read Probe.Contacts, which goes up by one
 * for each OnContact. The overlap test needs no world: it compares OrientedBox.Overlap with the
 * Aether engine on random pairs, and leaves out pairs so close to touching that the two may
 * rightly differ.
 */
using System.Numerics;
using AetherShapes = nkast.Aether.Physics2D.Collision.Shapes;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Loopmoji.Platform.Tests.Engine;

public class PhysicsTests
{
    [Fact]
    public void A_contact_begins_once_while_the_boxes_touch_and_again_after_they_part()
    {
        using var t = new TestWorld();
        var player = TestWorld.Box(t.World, "player", new Vector2(0, 0), Vector2.One, body: true);
        var zombie = TestWorld.Box(t.World, "zombie", new Vector2(3, 0), Vector2.One, body: false);
        t.Step();

        player.Transform.Position = new Vector3(2.5f, 0, 0);
        // Ten steps of unbroken overlap must count once, since a contact is reported when it
        // begins and not for each step it lasts.
        t.Step(10);
        Assert.Equal(1, player.GetComponent<Probe>()!.Contacts);
        Assert.Equal(1, zombie.GetComponent<Probe>()!.Contacts);

        // The boxes must be apart for some steps so that the contact ends; only then does the next
        // overlap count as a new one.
        player.Transform.Position = new Vector3(0, 0, 0);
        t.Step(3);
        player.Transform.Position = new Vector3(2.5f, 0, 0);
        t.Step(3);
        Assert.Equal(2, zombie.GetComponent<Probe>()!.Contacts);
    }

    /// <summary>
    /// One body in the pair is enough (first row), two boxes without any never meet (second), and a
    /// disabled collider stops the contact even though its object has a body (third).
    /// </summary>
    [Theory]
    [InlineData(true, false, true, 1)]
    [InlineData(false, false, true, 0)]
    [InlineData(true, true, false, 0)]
    public void Contacts_need_a_body_and_enabled_colliders(bool bodyA, bool bodyB, bool enabled, int expected)
    {
        using var t = new TestWorld();
        var a = TestWorld.Box(t.World, "a", Vector2.Zero, Vector2.One, bodyA);
        TestWorld.Box(t.World, "b", new Vector2(0.5f, 0), Vector2.One, bodyB);
        a.GetComponent<BoxCollider2D>()!.Enabled = enabled;
        t.Step(5);
        Assert.Equal(expected, a.GetComponent<Probe>()!.Contacts);
    }

    [Fact]
    public void No_contact_begins_while_time_stands_still()
    {
        using var t = new TestWorld();
        var a = TestWorld.Box(t.World, "a", Vector2.Zero, Vector2.One, body: true);
        TestWorld.Box(t.World, "b", new Vector2(5, 0), Vector2.One, body: false);
        t.Step();
        GameTime.TimeScale = 0;
        // The boxes now lie on top of each other, yet the contact is held back until time runs
        // again, and is then reported once rather than lost.
        a.Transform.Position = new Vector3(5, 0, 0);
        t.Step(10);
        Assert.Equal(0, a.GetComponent<Probe>()!.Contacts);
        GameTime.TimeScale = 1;
        t.Step(2);
        Assert.Equal(1, a.GetComponent<Probe>()!.Contacts);
    }

    [Fact]
    public void A_fast_projectile_does_not_pass_through_a_thin_box()
    {
        using var t = new TestWorld();
        var bullet = TestWorld.Box(t.World, "bullet", new Vector2(-3, 0), new Vector2(0.1f, 0.1f), body: true);
        // At 60 frames a second this is about 3.3 units a frame: from -3 the bullet would land
        // near 0.33, beyond the wall at 0, without ever overlapping it at the end of a step.
        bullet.GetComponent<Body2D>()!.Velocity = new Vector2(200, 0);
        var wall = TestWorld.Box(t.World, "wall", new Vector2(0, 0), new Vector2(0.05f, 1), body: false);

        t.Step(6);

        Assert.Equal(1, wall.GetComponent<Probe>()!.Contacts);
        // The contact does not stop the bullet: six frames carry it about 20 units, from -3 to 17.
        Assert.True(bullet.Transform.Position.X > 10);
    }

    [Fact]
    public void Bodies_move_by_their_velocity_in_physics_steps()
    {
        using var t = new TestWorld();
        var a = TestWorld.Box(t.World, "a", Vector2.Zero, Vector2.One, body: true);
        a.GetComponent<Body2D>()!.Velocity = new Vector2(10, -5);
        t.Step(60);
        Assert.Equal(10, a.Transform.Position.X, 3);
        Assert.Equal(-5, a.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_overlap_test_agrees_with_a_reference_physics_engine()
    {
        // The fixed seed gives the same pairs in each run, so a failure can be repeated.
        var random = new Random(12345);
        var disagreements = 0;
        const int pairs = 20_000;
        for (var i = 0; i < pairs; i++)
        {
            var a = RandomBox(random);
            var b = RandomBox(random);
            var ours = OrientedBox.Overlap(a, b);
            var theirs = AetherOverlap(a, b);
            // Aether keeps a contact margin (0.02 around each polygon): near misses inside it may differ.
            if (ours != theirs && !NearMiss(a, b))
                disagreements++;
        }
        Assert.Equal(0, disagreements);
    }

    private static OrientedBox RandomBox(Random random)
    {
        var angle = (float)(random.NextDouble() * Math.PI * 2);
        // Centres lie within 2 of the origin on both axes and half extents run from 0.05 to 1.25,
        // so both overlapping and separate pairs turn up. The axis must have length 1, which
        // cosine and sine give.
        return new OrientedBox(
            new Vector2((float)(random.NextDouble() * 4) - 2, (float)(random.NextDouble() * 4) - 2),
            new Vector2((float)(random.NextDouble() * 1.2) + 0.05f, (float)(random.NextDouble() * 1.2) + 0.05f),
            new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
    }

    private static bool AetherOverlap(OrientedBox a, OrientedBox b)
    {
        var shapeA = new AetherShapes.PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(a.HalfExtents.X, a.HalfExtents.Y), 1);
        var shapeB = new AetherShapes.PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(b.HalfExtents.X, b.HalfExtents.Y), 1);
        // Aether wants an angle where OrientedBox keeps a direction, so Atan2 turns AxisX back
        // into one.
        var xfA = new nkast.Aether.Physics2D.Common.Transform(new AetherVector(a.Center.X, a.Center.Y), MathF.Atan2(a.AxisX.Y, a.AxisX.X));
        var xfB = new nkast.Aether.Physics2D.Common.Transform(new AetherVector(b.Center.X, b.Center.Y), MathF.Atan2(b.AxisX.Y, b.AxisX.X));
        return nkast.Aether.Physics2D.Collision.Collision.TestOverlap(shapeA, 0, shapeB, 0, ref xfA, ref xfB);
    }

    /// <summary>
    /// Grows and shrinks a by the margin; if the answer changes between the two, the edges lie
    /// within that distance of touching. Aether's 0.02 around both polygons adds up to 0.04, which
    /// 0.05 covers.
    /// </summary>
    private static bool NearMiss(OrientedBox a, OrientedBox b)
    {
        const float margin = 0.05f;
        var grownA = a with { HalfExtents = a.HalfExtents + new Vector2(margin) };
        // The smallest half extent, 0.05, would shrink to 0, so a floor of 0.001 keeps the box
        // from vanishing or turning inside out.
        var shrunkA = a with { HalfExtents = Vector2.Max(a.HalfExtents - new Vector2(margin), new Vector2(0.001f)) };
        return OrientedBox.Overlap(grownA, b) != OrientedBox.Overlap(shrunkA, b);
    }
}
