using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// Sound through raylib. Effects are loaded whole and every source plays its own alias of
/// the clip, so one clip can overlap itself; music is streamed and loops. Music and effects
/// follow their own stored volume (<see cref="DeviceSettings"/>). With no sound
/// device, or for a clip that cannot be read, the game goes on silently.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly bool ready;
    private readonly List<AudioClip> loadedClips = [];
    private readonly List<ClipSlot> streams = [];
    private readonly List<AudioSource> voiced = [];
    private float musicVolume = DeviceSettings.DefaultVolume / 100f;
    private float effectsVolume = DeviceSettings.DefaultVolume / 100f;

    public RaylibAudioDevice()
    {
        AlsaMessages.Silence();
        Rl.InitAudioDevice();
        ready = Rl.IsAudioDeviceReady();
        if (!ready)
            Log.Info("No sound device: the game runs silently");
    }

    public void Play(AudioSource source)
    {
        if (!ready || source.GameObject.IsDestroyed || Voice(source) is not { } voice)
            return;
        voice.Volume = Loudness(voice, source);
        if (voice.Clip.IsMusic)
        {
            var music = voice.Clip.Music;
            Rl.SetMusicVolume(music, voice.Volume);
            Rl.StopMusicStream(music);
            Rl.PlayMusicStream(music);
        }
        else
        {
            Rl.SetSoundVolume(voice.Alias, voice.Volume);
            Rl.PlaySound(voice.Alias);
        }
    }

    public void Pause(AudioSource source)
    {
        if (source.BackendVoice is not VoiceSlot voice)
            return;
        if (voice.Clip.IsMusic)
            Rl.PauseMusicStream(voice.Clip.Music);
        else
            Rl.PauseSound(voice.Alias);
    }

    public void Resume(AudioSource source)
    {
        if (source.BackendVoice is not VoiceSlot voice)
            return;
        if (voice.Clip.IsMusic)
            Rl.ResumeMusicStream(voice.Clip.Music);
        else
            Rl.ResumeSound(voice.Alias);
    }

    /// <summary>Stops the source and lets go of its voice (destroyed sources are stopped too).</summary>
    public void Stop(AudioSource source)
    {
        if (source.BackendVoice is not VoiceSlot voice)
            return;
        Release(source, voice);
    }

    public void Service(IReadOnlyList<AudioSource> sources)
    {
        if (!ready)
        {
            SilentAudioDevice.Instance.Service(sources);
            return;
        }
        ReadVolumes();
        foreach (var stream in streams)
            Rl.UpdateMusicStream(stream.Music);
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (!source.IsPlaying)
                continue;
            if (source.BackendVoice is not VoiceSlot voice)
            {
                // A clip that could not be loaded ends at once, as with no device.
                if (!source.Loop)
                    source.MarkFinished();
                continue;
            }
            var loudness = Loudness(voice, source);
            if (voice.Volume != loudness)
            {
                voice.Volume = loudness;
                if (voice.Clip.IsMusic)
                    Rl.SetMusicVolume(voice.Clip.Music, loudness);
                else
                    Rl.SetSoundVolume(voice.Alias, loudness);
            }
            if (voice.Clip.IsMusic || Rl.IsSoundPlaying(voice.Alias))
                continue;
            if (source.Loop)
                Rl.PlaySound(voice.Alias);
            else
                source.MarkFinished();
        }
    }

    public void Dispose()
    {
        for (var i = voiced.Count - 1; i >= 0; i--)
        {
            if (voiced[i].BackendVoice is VoiceSlot voice)
                Release(voiced[i], voice);
        }
        foreach (var clip in loadedClips)
        {
            if (clip.BackendSound is ClipSlot { Valid: true } slot)
            {
                if (clip.IsMusic)
                    Rl.UnloadMusicStream(slot.Music);
                else
                    Rl.UnloadSound(slot.Sound);
            }
            clip.BackendSound = null;
        }
        loadedClips.Clear();
        streams.Clear();
        if (ready)
            Rl.CloseAudioDevice();
    }

    private VoiceSlot? Voice(AudioSource source)
    {
        var clip = source.Clip!;
        if (source.BackendVoice is VoiceSlot current)
        {
            if (ReferenceEquals(current.Clip.Owner, clip))
                return current;
            Stop(source);
        }
        var slot = Clip(clip);
        if (!slot.Valid)
            return null;
        var voice = new VoiceSlot(slot, slot.IsMusic ? default : Rl.LoadSoundAlias(slot.Sound));
        source.BackendVoice = voice;
        voiced.Add(source);
        return voice;
    }

    private void Release(AudioSource source, VoiceSlot voice)
    {
        if (voice.Clip.IsMusic)
        {
            Rl.StopMusicStream(voice.Clip.Music);
        }
        else
        {
            Rl.StopSound(voice.Alias);
            Rl.UnloadSoundAlias(voice.Alias);
        }
        source.BackendVoice = null;
        voiced.Remove(source);
    }

    private ClipSlot Clip(AudioClip clip)
    {
        if (clip.BackendSound is ClipSlot known)
            return known;
        var slot = Load(clip);
        clip.BackendSound = slot;
        loadedClips.Add(clip);
        if (slot is { Valid: true, IsMusic: true })
            streams.Add(slot);
        return slot;
    }

    private static ClipSlot Load(AudioClip clip)
    {
        if (!File.Exists(clip.FilePath))
        {
            Log.Error($"Sound not found, \"{clip.Name}\" stays silent: {clip.FilePath}");
            return ClipSlot.Failed(clip);
        }
        if (clip.IsMusic)
        {
            var music = Rl.LoadMusicStream(clip.FilePath);
            if (Rl.IsMusicValid(music))
            {
                music.Looping = true;
                return new ClipSlot(clip, true, true, default, music);
            }
        }
        else
        {
            var sound = Rl.LoadSound(clip.FilePath);
            if (Rl.IsSoundValid(sound))
                return new ClipSlot(clip, true, false, sound, default);
        }
        Log.Error($"Sound could not be read, \"{clip.Name}\" stays silent: {clip.FilePath}");
        return ClipSlot.Failed(clip);
    }

    private void ReadVolumes()
    {
        musicVolume = DeviceSettings.MusicVolume / 100f;
        effectsVolume = DeviceSettings.EffectsVolume / 100f;
    }

    private float Loudness(VoiceSlot voice, AudioSource source) => source.Volume * (voice.Clip.IsMusic ? musicVolume : effectsVolume);

    private sealed class ClipSlot(AudioClip owner, bool valid, bool isMusic, Sound sound, Music music)
    {
        public AudioClip Owner { get; } = owner;

        public bool Valid { get; } = valid;

        public bool IsMusic { get; } = isMusic;

        public Sound Sound { get; } = sound;

        public Music Music { get; } = music;

        public static ClipSlot Failed(AudioClip clip) => new(clip, false, clip.IsMusic, default, default);
    }

    private sealed class VoiceSlot(ClipSlot clip, Sound alias)
    {
        public ClipSlot Clip { get; } = clip;

        public Sound Alias { get; } = alias;

        public float Volume { get; set; }
    }
}
