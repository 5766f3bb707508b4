using System.Numerics;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Platform;

/// <summary>
/// A recorded run played beside the live one, in a world of its own: the host steps it
/// right after each live step and draws only its player, translucent. Nothing of it
/// reaches the live world.
/// </summary>
public sealed class GhostRun(World world, InputRecording recording, string playerTag)
{
    /// <summary>How opaque the ghost is drawn.</summary>
    public const float Opacity = 0.4f;

    private int next;

    public World World => world;

    /// <summary>Past the recording's end the ghost stands still with no input.</summary>
    public bool Finished => next >= recording.FrameCount;

    public void Step()
    {
        var input = Finished ? default : recording[next++];
        if (input.ScreenSize != default)
            world.ScreenSize = input.ScreenSize;
        world.Step(input);
    }

    /// <summary>Steps until <paramref name="ready"/> holds in the ghost's world (its run has begun), at most <paramref name="maxSteps"/>.</summary>
    public bool StepUntil(Func<World, bool> ready, int maxSteps)
    {
        for (var i = 0; i < maxSteps && !Finished; i++)
        {
            if (ready(world))
                return true;
            Step();
        }
        return ready(world);
    }

    /// <summary>The ghost's player as it would be drawn, if it is on show.</summary>
    public bool TryFigure(out Sprite sprite, out Matrix4x4 pose, out Color tint, out bool flipX)
    {
        sprite = null!;
        pose = default;
        tint = default;
        flipX = false;
        var player = world.FindWithTag(playerTag);
        if (player?.GetComponent<SpriteRenderer>() is not { Enabled: true, Sprite: { } shown } renderer || !player.ActiveInHierarchy)
            return false;
        sprite = shown;
        pose = player.Transform.LocalToWorld;
        tint = renderer.Color.WithAlpha(renderer.Color.a * Opacity);
        flipX = renderer.FlipX;
        return true;
    }
}
