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

    public InputRecording Recording => recording;

    /// <summary>The steps played so far.</summary>
    public int Steps => next;

    /// <summary>
    /// The recording is played out: the ghost is no longer stepped (its world would ask for
    /// answers the recording does not hold) nor drawn (its run is over).
    /// </summary>
    public bool Finished => next >= recording.FrameCount;

    public void Step()
    {
        if (Finished)
            return;
        var input = recording[next++];
        if (input.ScreenSize != default)
            world.ScreenSize = input.ScreenSize;
        world.Step(input);
    }

    /// <summary>Plays on until <paramref name="steps"/> have been played (or the recording ends), to catch up with a live run already under way.</summary>
    public void StepTo(int steps)
    {
        while (next < steps && !Finished)
            Step();
    }

    /// <summary>The ghost's player as it would be drawn, if it is on show.</summary>
    public bool TryFigure(out Sprite sprite, out Matrix4x4 pose, out Color tint, out bool flipX)
    {
        sprite = null!;
        pose = default;
        tint = default;
        flipX = false;
        var player = Finished ? null : world.FindWithTag(playerTag);
        if (player?.GetComponent<SpriteRenderer>() is not { Enabled: true, Sprite: { } shown } renderer || !player.ActiveInHierarchy)
            return false;
        sprite = shown;
        pose = player.Transform.LocalToWorld;
        tint = renderer.Color.WithAlpha(renderer.Color.a * Opacity);
        flipX = renderer.FlipX;
        return true;
    }
}
