/*
 * Follows a zombie from its appearance to its removal: what makes it die, what its death scores,
 * and how it looks meanwhile. Most tests use a marker player and set position, zone flags or the
 * dying flag by hand; the two about touches and burritos use the real emoji. Setting dying
 * directly starts the same sinking and scoring as a pass, which lets those steps be tested alone.
 * Results are read from the zombie, the shared score, speed and life, and the RunTally of the
 * world.
 */
using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Field;

public class ZombieTests
{
    /// <summary>
    /// Picks one spawn point per side, the second of the four on the long legs. Any name not listed
    /// falls to the left side.
    /// </summary>
    private static Transform Point(FieldBench bench, string side) => side switch
    {
        "ZSpawnUp" => bench.Game.zSpawn2Up!,
        "ZSpawnRight" => bench.Game.zSpawnRight!,
        "ZSpawnDown" => bench.Game.zSpawn2Down!,
        _ => bench.Game.zSpawnLeft!,
    };

    /// <summary>A place 0.76 past the point along its own leg, and one 0.74 past.</summary>
    private static (Vector3 Past, Vector3 NotYet) Around(Vector3 z, string side) => side switch
    {
        "ZSpawnUp" => (z + new Vector3(0.76f, 0, 0), z + new Vector3(0.74f, 0, 0)),
        "ZSpawnRight" => (z - new Vector3(0, 0.76f, 0), z - new Vector3(0, 0.74f, 0)),
        "ZSpawnDown" => (z - new Vector3(0.76f, 0, 0), z - new Vector3(0.74f, 0, 0)),
        _ => (z + new Vector3(0, 0.76f, 0), z + new Vector3(0, 0.74f, 0)),
    };

    private static void SetZone(string side)
    {
        PlayerScript.z1 = side == "ZSpawnUp";
        PlayerScript.z2 = side == "ZSpawnRight";
        PlayerScript.z3 = side == "ZSpawnDown";
        PlayerScript.z4 = side == "ZSpawnLeft";
    }

    /// <summary>
    /// Raises the flag of the leg that follows the zombie's own, going round clockwise: a zombie on
    /// the top leg gets the right leg's flag.
    /// </summary>
    private static void SetOtherZone(string side)
    {
        PlayerScript.z1 = side == "ZSpawnLeft";
        PlayerScript.z2 = side == "ZSpawnUp";
        PlayerScript.z3 = side == "ZSpawnRight";
        PlayerScript.z4 = side == "ZSpawnDown";
    }

    public static TheoryData<string> Sides() => new() { "ZSpawnUp", "ZSpawnRight", "ZSpawnDown", "ZSpawnLeft" };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_zombie_dies_once_passed_by_more_than_0_75_on_its_own_leg(string side)
    {
        using var bench = new FieldBench(realPlayer: false, spawning: false);
        PlayerScript.Life = 1;
        var zombie = bench.Spawn(ZombieTemplates.Zombie, Point(bench, side));
        var script = zombie.GetComponent<ZombieScript>()!;
        var (past, notYet) = Around(zombie.Transform.Position, side);

        // Far enough along is tested from both sides: here the leg is right but the distance is
        // 0.74, just short of the bound.
        bench.Player.Transform.Position = notYet;
        SetZone(side);
        bench.Step(3);
        Assert.False(script.dying);

        // Now the distance is enough but the flag is that of the next leg, so place alone must not
        // kill.
        bench.Player.Transform.Position = past;
        SetOtherZone(side);
        bench.Step(3);
        Assert.False(script.dying);

        // Only the flag changes here, and a single frame is enough both to start the death and to
        // score it.
        SetZone(side);
        bench.Step();
        Assert.True(script.dying);
        Assert.Equal(1, GameScript.score);
    }

    /// <summary>
    /// Each count is the number of steps plus one: 0.45 / 0.01 = 45 gives 46, 0.45 / 0.0125 = 36
    /// gives 37, and 0.45 / 0.015 = 30 gives 31. The test allows one frame either way.
    /// </summary>
    public static TheoryData<string, bool, int> Removals() => new()
    {
        // A walker or a zombie, 0.45 units inward at 0.01, 0.0125 or 0.015 a frame, removed in the frame the bound is reached.
        { "ZSpawnUp", false, 46 },
        { "ZSpawnUp", true, 37 },
        { "ZSpawnRight", false, 31 },
        { "ZSpawnDown", true, 37 },
        { "ZSpawnLeft", true, 31 },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_dying_zombie_sinks_inward_fades_and_goes_045_inside_the_line(string side, bool walker, int frames)
    {
        using var bench = new FieldBench(realPlayer: false, spawning: false);
        var zombie = bench.Spawn(walker ? ZombieTemplates.Walker : ZombieTemplates.Zombie, Point(bench, side));
        bench.Step();
        var start = zombie.Transform.Position;
        zombie.GetComponent<ZombieScript>()!.dying = true;
        var lived = bench.StepUntil(() => !zombie.IsAlive(), 100);

        Assert.InRange(lived, frames - 1, frames + 1);
        Assert.Equal(1, GameScript.score);
        // The position is still readable after removal, and being nearer the origin than at the
        // start proves that the sinking went inward on every side.
        Assert.True(Vector3.Distance(start, Vector3.Zero) > Vector3.Distance(zombie.Transform.Position, Vector3.Zero));
    }

    /// <summary>
    /// Each score adds 0.00002 and keeps the result within 0.04 and 0.057. So 0.03 is lifted to
    /// 0.04, and 0.05699, which would become 0.05701, stops at 0.057. With no life left, 0 stays 0
    /// and is not lifted to the lower bound.
    /// </summary>
    public static TheoryData<float, int, float> SpeedUps() => new()
    {
        { 0.045f, 1, 0.04502f },
        { 0.03f, 1, 0.04f },
        { 0.05699f, 1, 0.057f },
        { 0.057f, 3, 0.057f },
        // The zombie that ended the run still scores, without the speed-up.
        { 0f, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(SpeedUps))]
    public void A_scoring_zombie_raises_the_speed_within_its_bounds(float speed, int life, float expected)
    {
        using var bench = new FieldBench(realPlayer: false, spawning: false);
        var zombie = bench.Spawn(ZombieTemplates.Zombie, bench.Game.zSpawnRight!);
        bench.Step();
        PlayerScript.speed = speed;
        PlayerScript.Life = life;
        zombie.GetComponent<ZombieScript>()!.dying = true;
        // Five frames pass but the zombie may count only once: five raises would turn 0.045 into
        // 0.0451, well outside the tolerance.
        bench.Step(5);

        Assert.Equal(expected, PlayerScript.speed, 1e-6f);
        Assert.Equal(1, GameScript.score);
        Assert.Equal(1, bench.World.State<RunTally>().ZombiesScored);
    }

    [Fact]
    public void A_zombie_touched_by_the_shielded_emoji_dies_at_once_and_cannot_be_touched_again()
    {
        using var bench = new FieldBench(spawning: false);
        bench.PlacePlayer(2, new Vector2(5.5f, 0.5f), speed: 0.045f);
        PlayerScript.Life = 3;
        var zombie = bench.Spawn(ZombieTemplates.Zombie, bench.Game.zSpawnRight!);
        // The emoji flies down the right leg into the zombie. Life dropping from 3 to 2 shows that
        // the touch killed it, as a mere pass costs none.
        bench.StepUntil(() => zombie.GetComponent<ZombieScript>()!.dying, 60);

        Assert.False(zombie.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.Equal(2, PlayerScript.Life);
        bench.Step(30);
        Assert.Equal(2, PlayerScript.Life);
    }

    [Fact]
    public void A_zombie_hit_by_burritos_dies_and_counts_as_shot_once()
    {
        using var bench = new FieldBench(spawning: false);
        // The emoji stands still on the opposite leg, so neither touching nor passing can explain
        // the death.
        bench.PlacePlayer(4, new Vector2(-5.5f, 0));
        var zombie = bench.Spawn(ZombieTemplates.Zombie, bench.Game.zSpawnRight!);
        bench.Step();
        // The second burrito hits a zombie that is already dying, placed where it has sunk to by
        // then; the tally must stay at 1.
        for (var hit = 0; hit < 2; hit++)
        {
            var burrito = bench.World.CreateObject("Burrito");
            burrito.Tag = "Burrito";
            burrito.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
            burrito.Transform.Position = zombie.Transform.Position;
            bench.Step(2);
            bench.World.Destroy(burrito);
            bench.Step();
        }

        Assert.True(zombie.GetComponent<ZombieScript>()!.dying);
        Assert.Equal(1, bench.World.State<RunTally>().ZombiesShot);
    }

    [Fact]
    public void The_appearance_puff_rises_grows_fades_and_goes()
    {
        using var bench = new FieldBench(realPlayer: false, spawning: false);
        bench.Spawn(ZombieTemplates.Walker, bench.Game.zSpawn1Up!);
        bench.Step(2);
        var puff = bench.World.Find("Appear (Clone)")!;
        // The starting values are taken two frames in, once the puff exists, and compared with
        // those ten frames later.
        var p0 = puff.Transform.Position;
        var s0 = puff.Transform.LocalScale.X;
        bench.Step(10);

        Assert.True(puff.Transform.Position.Y > p0.Y);
        Assert.True(puff.Transform.LocalScale.X > s0);
        Assert.True(puff.GetComponent<SpriteRenderer>()!.Color.a < 0.8f);
        // No assertion is needed after this, since StepUntil fails the test if the puff outlives
        // 100 frames.
        bench.StepUntil(() => !puff.IsAlive(), 100);
    }

    [Fact]
    public void The_death_animation_squashes_tips_and_greys_the_zombie()
    {
        using var bench = new FieldBench(realPlayer: false, spawning: false);
        var zombie = bench.Spawn(ZombieTemplates.Zombie, bench.Game.zSpawn1Up!);
        bench.Step(60);
        var scale = zombie.Transform.LocalScale;
        zombie.GetComponent<ZombieScript>()!.dying = true;
        // A zombie on the top leg takes about 46 frames to go, so after 25 it is well into the
        // animation but still there to be measured.
        bench.Step(25);

        var c = zombie.GetComponent<SpriteRenderer>()!.Color;
        Assert.True(zombie.Transform.LocalScale.Y < scale.Y * 0.6f);
        Assert.True(MathF.Abs(GameMath.AngleZ(zombie.Transform.LocalRotation)) > 60);
        Assert.True(c.r < 0.7f && c.g < 0.7f && c.b < 0.7f);
    }
}
