using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Autoplay;

/// <summary>
/// The built-in player (attract mode, soak and benchmark load). It reads only what a person
/// sees — objects on the screen — and answers with a person's inputs: space presses and
/// clicks. It plays well but not perfectly: its timing wanders and now and then it misses
/// an obstacle altogether, so runs end.
/// </summary>
public sealed class Autoplayer(ulong seed) : IInputFeed
{
    /// <summary>Frames from take-off to the obstacle that a jump clears best: the middle of the clear span.</summary>
    private const float AimFrames = 38.5f;
    private const float AimSpreadFrames = 4f;

    /// <summary>
    /// Chance of not reacting to an obstacle at all: small when a run starts, growing with
    /// every obstacle met as the pressure of a long run tells. About half of the runs get
    /// past 25 obstacles, one in ten past 45.
    /// </summary>
    private const float FreshLapseChance = 0.013f;
    private const float LapseGrowthPerObstacle = 0.0025f;

    private const float ItemChance = 0.5f;

    /// <summary>Frames from take-off until the next jump can start.</summary>
    private const float JumpFrames = 79f;

    private readonly RandomSource random = new(seed ^ 0xA5A5_5A5A_1234_4321UL);
    private readonly ButtonPresser buttons = new();
    private float lastAlong;
    private float lastOutward;
    private Vector3 lastPosition;
    private int lastLeg;
    private bool seen;
    private float speed;
    private bool moving;
    private int obstaclesMet;
    private GameObject? obstacle;
    private float aim;
    private bool lapse;
    private bool jumped;
    private GameObject? item;
    private bool wantItem;

    public void Fill(World world, ref InputSnapshot input)
    {
        // A card, prompt or view over the game: closed as soon as it lets the player (headless runs never show one).
        if (world.Services.Overlays.Suspending is not null)
        {
            input.PressKey(Key.Escape);
            return;
        }
        if (buttons.Fill(world, random, ref input))
            return;
        var player = world.FindWithTag(Tags.Player);
        if (player is null)
        {
            seen = false;
            return;
        }
        var position = player.Transform.Position;
        var (along, outward, leg) = TrackView.Locate(position);
        var standing = !seen || Vector3.DistanceSquared(position, lastPosition) < 1e-6f;
        var step = seen ? TrackView.Ahead(lastAlong, along) : 0;
        // A corner swaps the line the offset is measured from, so only a rise on one leg counts.
        var rising = seen && leg == lastLeg && !TrackView.AtCorner(position) && !TrackView.AtCorner(lastPosition) && outward > lastOutward + 0.005f;
        var tookOff = rising && lastOutward < 0.15f;
        if (step is > 0.02f and < 0.1f && MathF.Abs(outward - lastOutward) < 0.001f)
            speed = step;
        lastAlong = along;
        lastOutward = outward;
        lastPosition = position;
        lastLeg = leg;
        seen = true;
        if (standing || speed == 0)
        {
            moving = false;
            return;
        }
        if (!moving)
            obstaclesMet = 0;
        moving = true;
        if (ShouldJump(world, along, outward, rising, tookOff))
            input.PressKey(Key.Space);
    }

    private bool ShouldJump(World world, float along, float outward, bool rising, bool tookOff)
    {
        var (nextObstacle, obstacleAhead, nextItem, itemAhead) = Nearest(world, along);
        if (!ReferenceEquals(nextObstacle, obstacle))
        {
            obstacle = nextObstacle;
            aim = AimFrames + (Gaussian() * AimSpreadFrames);
            lapse = random.Value < FreshLapseChance + (LapseGrowthPerObstacle * obstaclesMet);
            if (obstacle is not null)
                obstaclesMet++;
            jumped = false;
        }
        if (!ReferenceEquals(nextItem, item))
        {
            item = nextItem;
            wantItem = random.Value < ItemChance;
        }
        if (tookOff && obstacle is not null)
            jumped = true;
        if (rising || outward > 0.2f)
            return false;
        if (obstacle is not null && !jumped && !lapse && obstacleAhead <= aim * speed)
            return true;
        return item is not null && wantItem && itemAhead <= AimFrames * speed && ClearsOrLeavesTime(obstacleAhead);
    }

    /// <summary>A jump for an item now must also clear the next obstacle, or land in time to jump for it.</summary>
    private bool ClearsOrLeavesTime(float obstacleAhead) =>
        obstacle is null
        || (obstacleAhead >= 30 * speed && obstacleAhead <= 46 * speed)
        || obstacleAhead >= (JumpFrames + AimFrames + 8) * speed;

    private static readonly string[] obstacleTags = [Tags.Zombie, Tags.Poop];
    private static readonly string[] pickUpTags = [.. PickUps.All.Where(p => p.AutoplayerTakes).Select(p => p.Tag)];

    /// <summary>The nearest obstacle on the line and the nearest pick-up outside it, each within half a lap ahead.</summary>
    private static (GameObject? Obstacle, float ObstacleAhead, GameObject? Item, float ItemAhead) Nearest(World world, float along)
    {
        var (obstacle, obstacleAhead) = Nearest(world, along, obstacleTags, onLine: true);
        var (item, itemAhead) = Nearest(world, along, pickUpTags, onLine: false);
        return (obstacle, obstacleAhead, item, itemAhead);
    }

    /// <summary>Of two as near, the one made first: what a look over the whole screen in its order finds.</summary>
    private static (GameObject? Nearest, float Ahead) Nearest(World world, float along, string[] tags, bool onLine)
    {
        GameObject? nearest = null;
        var nearestAhead = TrackView.Loop / 2;
        foreach (var tag in tags)
        {
            var tagged = world.Tagged(tag);
            for (var i = 0; i < tagged.Count; i++)
            {
                var obj = tagged[i];
                if (obj.IsDestroyed || !obj.ActiveInHierarchy)
                    continue;
                var (at, outward, _) = TrackView.Locate(obj.Transform.Position);
                if (onLine ? MathF.Abs(outward) > 0.3f : outward < 0.8f)
                    continue;
                var ahead = TrackView.Ahead(along, at);
                if (ahead < nearestAhead || (ahead == nearestAhead && nearest is not null && obj.Id < nearest.Id))
                    (nearest, nearestAhead) = (obj, ahead);
            }
        }
        return (nearest, nearestAhead);
    }

    /// <summary>A standard normal draw (Box–Muller).</summary>
    private float Gaussian()
    {
        var u = MathF.Max(random.Value, 1e-6f);
        var v = random.Value;
        return MathF.Sqrt(-2 * MathF.Log(u)) * MathF.Cos(2 * MathF.PI * v);
    }
}
