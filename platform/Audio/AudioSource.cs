namespace Loopmoji.Platform;

/// <summary>
/// Plays a clip: play from the start, pause, resume, stop; music loops. One-shots play other
/// clips over it; music can crossfade to another piece and duck under a louder sound.
/// </summary>
public sealed class AudioSource : Component
{
    private GainRamp fadeIn = GainRamp.At(1f);
    private Ducking ducking;
    private bool resumeFromStart;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>What the device plays at: the volume, faded in after a crossfade and ducked.</summary>
    public float Gain => Volume * fadeIn.Value * ducking.Gain;

    internal object? BackendVoice { get; set; }

    private IAudioDevice Device => GameObject.World?.Audio ?? SilentAudioDevice.Instance;

    public void Play()
    {
        if (Clip is null)
            return;
        IsPlaying = true;
        IsPaused = false;
        resumeFromStart = false;
        Tally(Clip);
        Device.Play(this);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at this source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float pitch = 1f)
    {
        if (clip is null)
            return;
        Tally(clip);
        Device.PlayOneShot(this, clip, Volume, pitch);
    }

    /// <summary>
    /// Moves to another clip: while playing, the old one fades out as the new one fades in from
    /// its start; a paused or stopped source stays so and starts the new clip from its start
    /// when resumed or played.
    /// </summary>
    public void CrossfadeTo(AudioClip? clip, float seconds)
    {
        if (clip is null || ReferenceEquals(clip, Clip))
            return;
        if (!IsPlaying)
        {
            Device.Stop(this);
            Clip = clip;
            resumeFromStart = IsPaused;
            return;
        }
        Device.FadeOut(this, seconds);
        Clip = clip;
        fadeIn = GainRamp.Between(0f, 1f, seconds);
        Play();
    }

    /// <summary>Lowers this source to <paramref name="level"/> of its volume for <paramref name="seconds"/>.</summary>
    public void Duck(float level, float seconds) => ducking.Start(level, seconds);

    public void Pause()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        IsPaused = true;
        Device.Pause(this);
    }

    public void UnPause()
    {
        if (!IsPaused)
            return;
        if (resumeFromStart)
        {
            Play();
            return;
        }
        IsPaused = false;
        IsPlaying = true;
        Device.Resume(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        resumeFromStart = false;
        Device.Stop(this);
    }

    /// <summary>Takes the playing state a run's snapshot found, starting the sound if it was playing.</summary>
    internal void Restore(bool playing, bool paused)
    {
        if (playing)
            Play();
        IsPlaying = playing;
        IsPaused = paused;
    }

    /// <summary>The device saw a one-shot clip end.</summary>
    internal void MarkFinished() => IsPlaying = false;

    /// <summary>Moves the fades on by a frame's real time.</summary>
    internal void AdvanceMix(float seconds)
    {
        fadeIn.Advance(seconds);
        ducking.Advance(seconds);
    }

    internal override void OnCloned(Component source)
    {
        IsPlaying = false;
        IsPaused = false;
        resumeFromStart = false;
        BackendVoice = null;
        fadeIn = GainRamp.At(1f);
        ducking = default;
    }

    private void Tally(AudioClip clip) => GameObject.World?.SoundsPlayed.Count(clip.Name);
}
