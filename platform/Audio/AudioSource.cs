namespace Loopmoji.Platform;

/// <summary>Plays a clip: play from the start, pause, resume, stop; music loops.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    internal object? BackendVoice { get; set; }

    private IAudioDevice Device => GameObject.World?.Audio ?? SilentAudioDevice.Instance;

    public void Play()
    {
        if (Clip is null)
            return;
        IsPlaying = true;
        IsPaused = false;
        Device.Play(this);
    }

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
        IsPaused = false;
        IsPlaying = true;
        Device.Resume(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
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

    internal override void OnCloned(Component source)
    {
        IsPlaying = false;
        IsPaused = false;
        BackendVoice = null;
    }
}
