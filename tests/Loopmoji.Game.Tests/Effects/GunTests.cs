/*
 * Follows the gun from pick-up to removal: its firing rhythm, the flight and end of its burritos,
 * the smoke and recoil of each shot, and the hit count behind the achievement. WithGun sets the
 * pick-up flags and steps once so that the gun exists, and NextShot then steps the scene until a
 * new burrito shows up. The hit count is the static GunScript.killCt, which some tests set
 * directly to reach a threshold without firing.
 */
using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Effects;

public class GunTests
{
    /// <summary>
    /// Burrito speed in units a second; at 60 frames a second that is 0.15 units a frame.
    /// </summary>
    private const float Speed = 9f;

    /// <summary>The emoji on the top leg, well left of the middle, with a gun beside it.</summary>
    private static EffectsStage WithGun()
    {
        var stage = new EffectsStage();
        stage.Emoji.Position = new Vector3(-4, 2.5f, 0);
        stage.SetZone(1);
        stage.PickUpGun();
        // The pick-up only sets flags; the run controller needs this step to turn them into a gun.
        stage.Game.Step();
        return stage;
    }

    /// <summary>
    /// Single also checks that exactly one live gun is on the stage, since Named skips destroyed
    /// objects.
    /// </summary>
    private static GameObject TheGun(EffectsStage stage) => stage.Named("Gun (Clone)").Single();

    /// <summary>Steps until the next burrito leaves the gun; returns it and the frames it took.</summary>
    private static (GameObject Burrito, int Frames) NextShot(EffectsStage stage, int maxFrames = 200)
    {
        // Burritos already in flight are remembered first, so that only one fired during the steps
        // below counts as the next shot.
        var before = stage.Tagged("Burrito").ToHashSet();
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            stage.Game.Step();
            var fired = stage.Tagged("Burrito").FirstOrDefault(b => !before.Contains(b));
            if (fired is not null)
                return (fired, frame);
        }
        // Running out of frames fails the test here, rather than handing back a null burrito.
        throw new Xunit.Sdk.XunitException($"no shot in {maxFrames} frames");
    }

    [Fact]
    public void The_gun_fires_a_second_after_it_appears_and_then_once_a_second()
    {
        using var stage = WithGun();

        var (_, first) = NextShot(stage);
        Assert.InRange(first, 60, 62);
        for (var shot = 0; shot < 5; shot++)
            Assert.InRange(NextShot(stage).Frames, 60, 61);
        // One shot before the loop and five in it make six.
        Assert.Equal(6, stage.Game.Tally.ProjectilesFired);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-90f)]
    [InlineData(-180f)]
    [InlineData(-270f)]
    public void Burritos_fly_straight_on_along_the_emojis_heading_on_their_own(float tilt)
    {
        using var stage = WithGun();
        stage.Emoji.Rotation = GameMath.RotationZ(tilt);

        var (burrito, _) = NextShot(stage);

        Assert.Null(burrito.Transform.Parent);
        // The heading is the unit vector of the tilt: -90 degrees gives (0, -1), so the expected
        // velocity is (0, -9).
        var heading = new Vector2(MathF.Cos(tilt * GameMath.Deg2Rad), MathF.Sin(tilt * GameMath.Deg2Rad));
        var velocity = burrito.GetComponent<Body2D>()!.Velocity;
        Assert.Equal(Speed * heading.X, velocity.X, 1e-3f);
        Assert.Equal(Speed * heading.Y, velocity.Y, 1e-3f);

        var start = burrito.Transform.Position;
        // The emoji is turned back and moved after the shot; a burrito still tied to it would be
        // dragged along and miss the expected path. In 30 frames, half a second, it should cover
        // 4.5 units along its old heading.
        stage.Emoji.Rotation = Quaternion.Identity;
        stage.Emoji.Position += new Vector3(0, -3, 0);
        stage.Game.Step(30);
        var travelled = burrito.Transform.Position - start;
        Assert.Equal(0.5f * Speed * heading.X, travelled.X, 0.2f);
        Assert.Equal(0.5f * Speed * heading.Y, travelled.Y, 0.2f);
    }

    [Fact]
    public void A_burrito_that_hits_nothing_is_gone_after_three_seconds()
    {
        using var stage = WithGun();
        var (burrito, _) = NextShot(stage);

        // 174 frames are 2.9 seconds and the ten after them pass the 3-second mark at frame 180.
        // The hit count staying at 0 shows that expiring is not a contact.
        stage.Game.Step(174);
        Assert.True(burrito.IsAlive());
        stage.Game.Step(10);
        Assert.False(burrito.IsAlive());
        Assert.Equal(0, GunScript.killCt);
    }

    [Fact]
    public void A_burrito_is_gone_at_its_first_contact_and_every_contact_counts()
    {
        using var stage = WithGun();
        var wall = stage.Game.World.CreateObject("Wall");
        // The wall stands in the line of fire with its near face at x -1.2, 2.8 units from the
        // emoji's centre. The 20 frames after a shot carry a burrito up to 3 units, enough to
        // reach it.
        wall.Transform.Position = new Vector3(-1, 2.55f, 0);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 2);

        var (first, _) = NextShot(stage);
        stage.Game.Step(20);
        Assert.False(first.IsAlive());
        Assert.Equal(1, GunScript.killCt);

        var (second, _) = NextShot(stage);
        stage.Game.Step(20);
        Assert.False(second.IsAlive());
        Assert.Equal(2, GunScript.killCt);
        Assert.True(wall.IsAlive());
    }

    [Fact]
    public void Three_hits_report_the_gun_achievement_every_frame_until_the_gun_goes()
    {
        using var stage = WithGun();
        var service = new RecordingGamesService();
        service.Activate();
        stage.Game.Step();
        // Two hits are one short of the threshold, so five frames pass without a report.
        GunScript.killCt = 2;
        stage.Game.Step(5);
        Assert.Empty(service.Progress);

        GunScript.killCt = 3;
        stage.Game.Step(5);
        // Five frames give five reports, because the report is repeated each frame and not sent
        // once.
        Assert.Equal(5, service.Progress.Count);
        Assert.All(service.Progress, p => Assert.Equal((PlayerScript.GunHits, 100.0), p));

        stage.Game.StepUntil(() => !GameScript.gunOk, 600);
        // The total is read one step after gunOk drops, so a report made during the changeover is
        // already in it and cannot upset the comparison.
        stage.Game.Step();
        var reported = service.Progress.Count;
        stage.Game.Step(30);
        Assert.Equal(reported, service.Progress.Count);
        Assert.Equal(3, GunScript.killCt);
    }

    [Fact]
    public void A_new_gun_counts_from_zero()
    {
        using var stage = WithGun();
        // A leftover count above the threshold makes the reset by the second pick-up visible.
        GunScript.killCt = 4;

        stage.PickUpGun();
        stage.Game.Step(2);

        Assert.Equal(0, GunScript.killCt);
    }

    [Fact]
    public void A_burrito_still_flying_when_its_gun_goes_still_counts()
    {
        using var stage = WithGun();
        var (burrito, _) = NextShot(stage);
        var wall = stage.Game.World.CreateObject("Wall");
        wall.Transform.Position = burrito.Transform.Position + new Vector3(2, 0, 0);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 2);

        // The burrito has no parent, so destroying the gun does not take it along; its 30 frames
        // of flight cover up to 4.5 units and the wall is 2 units ahead.
        stage.Game.World.Destroy(TheGun(stage));
        stage.Game.Step(30);

        Assert.False(burrito.IsAlive());
        Assert.Equal(1, GunScript.killCt);
    }

    [Fact]
    public void Each_shot_puffs_smoke_that_is_gone_from_sight_in_eight_frames_and_replaced_at_the_next()
    {
        using var stage = WithGun();
        NextShot(stage);
        var puff = stage.Named("Smoke (Clone)").Single();
        var renderer = puff.GetComponent<SpriteRenderer>()!;
        var scale = puff.Transform.LocalScale;
        Assert.Equal(1f, renderer.Color.a);
        Assert.Equal("smokePlace", puff.Transform.Parent!.GameObject.Name);

        // The puff is fully opaque in the frame of the shot, still visible after seven more steps,
        // and at or below zero alpha after the eighth.
        stage.Game.Step(7);
        Assert.True(renderer.Color.a > 0);
        stage.Game.Step();
        Assert.True(renderer.Color.a <= 0);
        // Eight steps at 0.07 widen the puff by 0.56, while its z scale is left as it was.
        Assert.Equal(scale.X + (8 * 0.07f), puff.Transform.LocalScale.X, 1e-4f);
        Assert.Equal(scale.Z, puff.Transform.LocalScale.Z);

        NextShot(stage);
        Assert.False(puff.IsAlive());
        Assert.Single(stage.Named("Smoke (Clone)"));
    }

    [Fact]
    public void The_gun_recoils_at_each_shot()
    {
        using var stage = WithGun();
        var animator = TheGun(stage).GetComponent<Animator>()!;
        Assert.False(animator.IsPlaying);

        NextShot(stage);

        Assert.True(animator.IsPlaying);
    }

    [Fact]
    public void While_paused_nothing_is_fired_no_burrito_expires_but_the_smoke_still_fades()
    {
        using var stage = WithGun();
        var (burrito, _) = NextShot(stage);
        var renderer = stage.Named("Smoke (Clone)").Single().GetComponent<SpriteRenderer>()!;
        GameTime.TimeScale = 0;
        var position = burrito.Transform.Position;

        // Ten seconds' worth of frames would be enough for ten shots and for the burrito's
        // three-second life to end, had time been running.
        stage.Game.Step(10 * 60);

        Assert.True(burrito.IsAlive());
        Assert.Equal(position, burrito.Transform.Position);
        Assert.Single(stage.Tagged("Burrito"));
        // The fade goes by frames and not by game time, and it runs on below zero.
        Assert.True(renderer.Color.a < 0);
    }
}
