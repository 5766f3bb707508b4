/*
 * Plays the game's audio sources through raylib. A clip is loaded on first use into a ClipSlot
 * kept on the clip, and each playing source holds a VoiceSlot in its BackendVoice. A voice belongs
 * to one of three lists: voiced sources, one-shots, or fades that have left their source. Service
 * has to run regularly: it feeds the music streams, moves the fades, frees finished one-shots and
 * tells sources when their effect has ended. Voices must be silenced before their clips are
 * unloaded, which sets the order in Dispose.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// Sound through raylib. Effects are loaded whole and every voice is an alias of the clip,
/// so one clip can overlap itself, within the voice limit; music is streamed and loops, and
/// a crossfade keeps the outgoing piece sounding while it fades. With no sound device, or
/// for a clip that cannot be read, the game goes on silently. A device that goes away
/// mid-game (the sound server stops) leaves raylib's buffers unmixed: the calls here still
/// only set their state, so the game plays on in silence; closing such a device can wait
/// for ever, so the game gives it a moment and exits without it. Music and effects follow
/// their own stored volume (<see cref="DeviceSettings"/>), applied under every source's gain.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private static readonly TimeSpan closeLimit = TimeSpan.FromSeconds(2);

    /// <summary>
    /// While this is false nothing is loaded and no source gets a voice, so Pause, Resume, Stop and
    /// FadeOut fall out at their first check.
    /// </summary>
    private readonly bool ready;
    private readonly List<AudioClip> loadedClips = [];
    private readonly List<ClipSlot> streams = [];
    /// <summary>
    /// Sources whose BackendVoice is set here. The list and that property change together, in
    /// Voice, Release and FadeOut.
    /// </summary>
    private readonly List<AudioSource> voiced = [];
    private readonly List<VoiceSlot> oneShots = [];
    private readonly List<Fade> fading = [];
    private readonly VoiceLimit<VoiceSlot> limit = new();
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
        // The tests run left to right, so a destroyed source or a missing device never causes a
        // load. Voice expects the source to have a clip.
        if (!ready || source.GameObject.IsDestroyed || Voice(source) is not { } voice)
            return;
        if (voice.Clip.IsMusic)
        {
            var music = voice.Clip.Music;
            // A music clip has a single stream. A fade still running on it would go on lowering
            // the restarted piece and stop it at the end, so the fade is dropped without silencing
            // anything.
            fading.RemoveAll(f => ReferenceEquals(f.Voice.Clip, voice.Clip));
            Rl.SetMusicVolume(music, source.Gain * musicVolume);
            // Stopping first rewinds the stream, so Play starts the piece from its beginning even
            // if it was sounding or paused.
            Rl.StopMusicStream(music);
            Rl.PlayMusicStream(music);
        }
        else
        {
            StartEffect(voice, source.Gain, 1f);
        }
        // Remembered so that ServiceSource calls raylib only when the gain moves, and FadeOut
        // knows where to start.
        voice.Volume = source.Gain;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        if (!ready || source.GameObject.IsDestroyed)
            return;
        var slot = Clip(clip);
        // Music is refused here because it has no alias that could sound over itself.
        if (!slot.Valid || slot.IsMusic)
            return;
        // This alias belongs to no source; ServiceOneShots frees it once it stops sounding.
        var voice = new VoiceSlot(slot, Rl.LoadSoundAlias(slot.Sound));
        oneShots.Add(voice);
        StartEffect(voice, volume, pitch);
    }

    public void FadeOut(AudioSource source, float seconds)
    {
        if (source.BackendVoice is not VoiceSlot voice)
            return;
        // Detaching the voice lets the source take a new one at once while the old one fades. From
        // here on the fade owns it, and Stop on the source no longer reaches it.
        source.BackendVoice = null;
        voiced.Remove(source);
        fading.Add(new Fade(voice, GainRamp.Between(voice.Volume, 0f, seconds)));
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

    public void Service(IReadOnlyList<AudioSource> sources, float seconds)
    {
        if (!ready)
        {
            SilentAudioDevice.Instance.Service(sources, seconds);
            return;
        }
        ReadVolumes();
        // Streams are refilled from this list rather than through the sources, because a fading
        // piece has no source any more and would run dry.
        foreach (var stream in streams)
            Rl.UpdateMusicStream(stream.Music);
        ServiceFades(seconds);
        ServiceOneShots();
        for (var i = 0; i < sources.Count; i++)
            ServiceSource(sources[i], seconds);
    }

    public void Dispose()
    {
        // Runs backwards because Release removes the source from this list.
        for (var i = voiced.Count - 1; i >= 0; i--)
        {
            if (voiced[i].BackendVoice is VoiceSlot voice)
                Release(voiced[i], voice);
        }
        foreach (var fade in fading)
            Silence(fade.Voice);
        fading.Clear();
        foreach (var voice in oneShots)
            Silence(voice);
        oneShots.Clear();
        // An alias shares the samples of its sound, so the sounds go only now that no voice is
        // left.
        foreach (var clip in loadedClips)
        {
            if (clip.BackendSound is ClipSlot { Valid: true } slot)
            {
                if (clip.IsMusic)
                    Rl.UnloadMusicStream(slot.Music);
                else
                    Rl.UnloadSound(slot.Sound);
            }
            // Clearing the slot makes a later device load the clip afresh instead of using freed
            // memory.
            clip.BackendSound = null;
        }
        loadedClips.Clear();
        streams.Clear();
        if (ready)
            CloseDevice();
    }

    private static void CloseDevice()
    {
        // A background thread does not hold the process open, so a close that never returns costs
        // at most the two seconds of closeLimit.
        var closing = new Thread(Rl.CloseAudioDevice) { IsBackground = true, Name = "Sound device close" };
        closing.Start();
        if (!closing.Join(closeLimit))
            Log.Error("The sound device did not close (it went away during the game); exiting without it");
    }

    private void ServiceSource(AudioSource source, float seconds)
    {
        // The mix advances before the playing test, so it moves on for stopped sources too.
        source.AdvanceMix(seconds);
        if (!source.IsPlaying)
            return;
        if (source.BackendVoice is not VoiceSlot voice)
        {
            // A clip that could not be loaded ends at once, as with no device.
            if (!source.Loop)
                source.MarkFinished();
            return;
        }
        var gain = source.Gain;
        if (voice.Volume != gain)
        {
            voice.Volume = gain;
            SetVolume(voice, gain);
        }
        // Music loops inside its stream and never finishes here; only effects go on to the restart
        // or the end below.
        if (voice.Clip.IsMusic || Rl.IsSoundPlaying(voice.Alias))
            return;
        if (source.Loop)
        {
            StartEffect(voice, gain, 1f);
            return;
        }
        // Only the place in the limit is given back. The source keeps its voice and alias, so
        // playing the same clip again needs no new one. An effect displaced by StartEffect also
        // ends this way.
        limit.Release(voice);
        source.MarkFinished();
    }

    private void ServiceFades(float seconds)
    {
        for (var i = fading.Count - 1; i >= 0; i--)
        {
            var fade = fading[i];
            fade.Advance(seconds);
            if (fade.Done)
            {
                // Silencing happens only at the end of the ramp, and for an effect it also frees
                // the alias.
                Silence(fade.Voice);
                fading.RemoveAt(i);
            }
            else
            {
                SetVolume(fade.Voice, fade.Volume);
            }
        }
    }

    private void ServiceOneShots()
    {
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            // A one-shot that is not sounding has run out or was displaced by a newer voice;
            // either way its alias is freed here.
            if (Rl.IsSoundPlaying(oneShots[i].Alias))
                continue;
            Silence(oneShots[i]);
            oneShots.RemoveAt(i);
        }
    }

    /// <summary>Starts an effect voice within the limit, stopping the voice it displaces.</summary>
    private void StartEffect(VoiceSlot voice, float volume, float pitch)
    {
        // The displaced voice is only stopped. Its alias stays with the source, one-shot or fade
        // that holds it, which frees it later; unloading it here would free it twice.
        if (limit.Admit(voice, voice.Clip.Owner.Name) is { } displaced)
            Rl.StopSound(displaced.Alias);
        Rl.SetSoundVolume(voice.Alias, volume * effectsVolume);
        Rl.SetSoundPitch(voice.Alias, pitch);
        Rl.PlaySound(voice.Alias);
    }

    /// <summary>
    /// Takes the volume before the stored setting: 0.5 with effects at 80 percent reaches raylib as
    /// 0.4.
    /// </summary>
    private void SetVolume(VoiceSlot voice, float volume)
    {
        if (voice.Clip.IsMusic)
            Rl.SetMusicVolume(voice.Clip.Music, volume * musicVolume);
        else
            Rl.SetSoundVolume(voice.Alias, volume * effectsVolume);
    }

    private VoiceSlot? Voice(AudioSource source)
    {
        var clip = source.Clip!;
        if (source.BackendVoice is VoiceSlot current)
        {
            // The same clip keeps its voice, so replaying it restarts that alias instead of
            // overlapping it. Another clip releases the old voice first.
            if (ReferenceEquals(current.Clip.Owner, clip))
                return current;
            Stop(source);
        }
        var slot = Clip(clip);
        if (!slot.Valid)
            return null;
        // Music gets an empty alias, as it is played through the stream in its slot; sources that
        // share a music clip therefore share one stream.
        var voice = new VoiceSlot(slot, slot.IsMusic ? default : Rl.LoadSoundAlias(slot.Sound));
        source.BackendVoice = voice;
        voiced.Add(source);
        return voice;
    }

    private void Release(AudioSource source, VoiceSlot voice)
    {
        Silence(voice);
        source.BackendVoice = null;
        voiced.Remove(source);
    }

    /// <summary>Stops a voice for good and frees its alias.</summary>
    private void Silence(VoiceSlot voice)
    {
        if (voice.Clip.IsMusic)
        {
            // The stream is stopped but stays loaded for the next Play, until Dispose. Music never
            // enters the voice limit, so there is no place to give back.
            Rl.StopMusicStream(voice.Clip.Music);
            return;
        }
        limit.Release(voice);
        Rl.StopSound(voice.Alias);
        Rl.UnloadSoundAlias(voice.Alias);
    }

    private ClipSlot Clip(AudioClip clip)
    {
        // Failed slots are kept as well, so an unreadable file is tried and logged once, not at
        // every Play.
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
                // Set before the slot is made, because Music is a struct and the slot holds its
                // own copy. It applies whatever the source's Loop says.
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

    /// <summary>The stored volumes; a change reaches the voices already sounding at once.</summary>
    private void ReadVolumes()
    {
        var music = DeviceSettings.MusicVolume / 100f;
        var effects = DeviceSettings.EffectsVolume / 100f;
        if (music == musicVolume && effects == effectsVolume)
            return;
        musicVolume = music;
        effectsVolume = effects;
        foreach (var source in voiced)
        {
            // Volume holds the gain without the stored setting, so it can be scaled anew: gain 0.5
            // goes from 0.4 to 0.2 when the setting drops from 80 to 40.
            if (source.BackendVoice is VoiceSlot voice)
                SetVolume(voice, voice.Volume);
        }
    }

    /// <summary>
    /// A valid slot holds either a sound or a stream, as IsMusic tells, and the other is default.
    /// In a failed slot both are, so Valid must be checked before use.
    /// </summary>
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

    /// <summary>A voice let go by its source, sounding on while its volume falls.</summary>
    private sealed class Fade(VoiceSlot voice, GainRamp ramp)
    {
        private GainRamp ramp = ramp;

        public VoiceSlot Voice { get; } = voice;

        public bool Done => ramp.Done;

        public float Volume => ramp.Value;

        public void Advance(float seconds) => ramp.Advance(seconds);
    }
}
