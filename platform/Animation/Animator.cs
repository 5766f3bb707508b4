/*
 * Runs one clip at a time on its object's transform and sprite renderer. SetTrigger records the
 * current pose and tint as the base, and Advance recomputes each value from that base and the
 * elapsed time, so errors don't build up over frames. A ping-pong clip clears itself at its end;
 * any other stays in place, holding its last frame, until another clip replaces it.
 */
using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>
/// Plays clips by named trigger. A trigger whose clip is already playing or holding does
/// not restart it, so a trigger fired every frame plays the clip once.
/// </summary>
public sealed class Animator : Component
{
    private AnimationClip? playing;
    private float elapsed;
    private Vector3 baseScale;
    private Quaternion baseRotation;
    private Color baseTint;

    /// <summary>Trigger name → clip; shared by clones, never changed after set-up.</summary>
    public Dictionary<string, AnimationClip> Clips { get; init; } = [];

    public AnimationClip? Playing => playing;

    /// <summary>
    /// False for a clip that is holding its end, although Playing still returns it.
    /// </summary>
    public bool IsPlaying => playing is not null && (elapsed < playing.Duration);

    public void SetTrigger(string trigger)
    {
        if (!Clips.TryGetValue(trigger, out var clip))
            return;
        if (ReferenceEquals(clip, playing) && (!clip.PingPong || elapsed < clip.Duration))
            return;
        // Must come before the base is captured, or a half-grown pose would become the new clip's
        // resting pose.
        if (playing is { PingPong: true })
            Restore();
        playing = clip;
        elapsed = 0;
        baseScale = Transform.LocalScale;
        baseRotation = Transform.LocalRotation;
        baseTint = GetComponent<SpriteRenderer>()?.Color ?? Color.White;
    }

    internal void Advance(float deltaTime)
    {
        if (playing is null)
            return;
        elapsed += deltaTime;
        // A zero duration jumps to the end instead of dividing by zero.
        var t = playing.Duration <= 0 ? 1f : GameMath.Clamp01(elapsed / playing.Duration);
        var k = playing.PingPong ? (t < 0.5f ? 2 * t : 2 - (2 * t)) : t;
        // Smoothstep eases both ends: a ping-pong at t = 0.1 has k = 0.2, eased to 0.104.
        k = k * k * (3 - (2 * k));
        Transform.LocalScale = baseScale * Vector3.Lerp(Vector3.One, playing.ScaleTo, k);
        Transform.LocalRotation = Quaternion.Concatenate(GameMath.RotationZ(playing.RollTo * k), baseRotation);
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer is not null)
        {
            if (playing.TintTo is { } tint)
            {
                var now = renderer.Color;
                renderer.Color = new Color(
                    baseTint.r + ((tint.r - baseTint.r) * k),
                    baseTint.g + ((tint.g - baseTint.g) * k),
                    baseTint.b + ((tint.b - baseTint.b) * k),
                    now.a);
            }
            // Frames follow t, not k, so a ping-pong shows them once forwards. With 4 frames, t =
            // 0.5 gives index 2; t = 1 would give 4, hence the Min.
            if (playing.Frames is { Length: > 0 } frames)
                renderer.Sprite = frames[Math.Min(frames.Length - 1, (int)(t * frames.Length))];
        }
        if (playing.PingPong && t >= 1f)
        {
            Restore();
            playing = null;
        }
    }

    private void Restore()
    {
        Transform.LocalScale = baseScale;
        Transform.LocalRotation = baseRotation;
    }

    internal override void OnCloned(Component source)
    {
        playing = null;
        elapsed = 0;
    }
}
