/*
 * Covers the arithmetic of sound mixing and the behaviour of audio sources, without playing
 * anything. Ducking, gain ramps and the voice limit are driven directly with chosen times and
 * voices. The source tests use a world whose device writes down each call as text, so the order of
 * plays, fades and stops can be compared as a list. Time moves only when a test advances it.
 */
namespace Loopmoji.Platform.Tests.Engine;

public class AudioMixTests
{
    /// <summary>
    /// The gain falls from 1 to 0.3 in 0.08 seconds, holds for 1 second and climbs back in 0.6. At
    /// 1.38 it is 0.3 seconds into the climb, halfway, so 0.3 + 0.35 = 0.65.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1.0)]
    [InlineData(0.04, 0.65)]
    [InlineData(0.08, 0.3)]
    [InlineData(1.08, 0.3)]
    [InlineData(1.38, 0.65)]
    [InlineData(1.68, 1.0)]
    [InlineData(5.0, 1.0)]
    public void Ducking_goes_down_quickly_holds_and_comes_back_gently(double at, double gain)
    {
        var ducking = default(Ducking);
        ducking.Start(0.3f, 1f);
        ducking.Advance((float)at);
        Assert.Equal((float)gain, ducking.Gain, 3);
    }

    [Fact]
    public void Ducking_in_small_frames_matches_one_large_step_and_ducking_again_starts_from_the_current_gain()
    {
        var framed = default(Ducking);
        framed.Start(0.3f, 1f);
        // 83 frames make about 1.383 seconds, just past the middle of the climb. The single large
        // step crosses the fall and the hold at once, so it must carry the time left over from one
        // phase into the next.
        for (var i = 0; i < 83; i++)
            framed.Advance(1 / 60f);
        var whole = default(Ducking);
        whole.Start(0.3f, 1f);
        whole.Advance(83 / 60f);
        Assert.Equal(whole.Gain, framed.Gain, 3);

        var midway = framed.Gain;
        // Starting again must not make the gain jump: it stays near 0.65 until time passes, then
        // reaches 0.5 after the usual time down.
        framed.Start(0.5f, 0f);
        Assert.Equal(midway, framed.Gain, 3);
        framed.Advance(Ducking.DownSeconds);
        Assert.Equal(0.5f, framed.Gain, 3);
    }

    [Fact]
    public void A_ramp_of_no_time_has_arrived_and_time_never_runs_back()
    {
        // A length of zero has to give the end value at once, before any Advance.
        var instant = GainRamp.Between(0f, 1f, 0f);
        Assert.True(instant.Done);
        Assert.Equal(1f, instant.Value);

        var ramp = GainRamp.Between(1f, 0f, 2f);
        // A negative step counts as nothing: the next second still lands halfway along the two
        // second ramp, and a step past the end stops at the end value.
        ramp.Advance(-5f);
        Assert.Equal(1f, ramp.Value);
        ramp.Advance(1f);
        Assert.Equal(0.5f, ramp.Value);
        ramp.Advance(9f);
        Assert.Equal(0f, ramp.Value);
    }

    /// <summary>
    /// Records compare by value, so each voice in a test needs a name of its own.
    /// </summary>
    private sealed record Voice(string Name);

    [Fact]
    public void The_voice_limit_gives_the_oldest_voice_up_to_a_new_one()
    {
        var limit = new VoiceLimit<Voice>(total: 3, perClip: 2);
        var a = new Voice("a");
        var b = new Voice("b");
        var c = new Voice("c");
        Assert.Null(limit.Admit(a, "jump"));
        Assert.Null(limit.Admit(b, "point"));
        Assert.Null(limit.Admit(c, "hit"));

        var d = new Voice("d");
        // Three different clips fill the total of three, so the fourth voice pushes out a, the
        // first admitted, and the count stays at 3.
        Assert.Same(a, limit.Admit(d, "shot"));
        Assert.Equal(3, limit.Count);

        // A released voice frees its place, so the next one is admitted without pushing any out.
        limit.Release(c);
        Assert.Null(limit.Admit(new Voice("e"), "splat"));
    }

    [Fact]
    public void One_clip_never_holds_more_than_its_share_and_takes_only_its_own_oldest_voice()
    {
        var limit = new VoiceLimit<Voice>(total: 8, perClip: 2);
        var jump = new Voice("jump");
        var first = new Voice("p1");
        var second = new Voice("p2");
        limit.Admit(first, "point");
        limit.Admit(jump, "jump");
        limit.Admit(second, "point");

        // The total of 8 is far off, so it is the limit of two per clip that gives up p1. The jump
        // stays, with p2 and p3.
        Assert.Same(first, limit.Admit(new Voice("p3"), "point"));
        Assert.Equal(3, limit.Count);

        // A voice started again is counted once.
        Assert.Null(limit.Admit(jump, "jump"));
        Assert.Equal(3, limit.Count);
    }

    /// <summary>Keeps the calls the sources make.</summary>
    private sealed class Recording : IAudioDevice
    {
        public List<string> Calls { get; } = [];

        public void Play(AudioSource source) => Calls.Add($"play {source.Clip}");

        public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) => Calls.Add($"shot {clip} {volume} {pitch}");

        public void FadeOut(AudioSource source, float seconds) => Calls.Add($"fade {source.Clip} {seconds}");

        public void Pause(AudioSource source) => Calls.Add($"pause {source.Clip}");

        public void Resume(AudioSource source) => Calls.Add($"resume {source.Clip}");

        public void Stop(AudioSource source) => Calls.Add($"stop {source.Clip}");

        public void Service(IReadOnlyList<AudioSource> sources, float seconds) => SilentAudioDevice.Instance.Service(sources, seconds);
    }

    /// <summary>
    /// The music is set up but not started; each test calls Play itself, which puts "play menu"
    /// first in the list.
    /// </summary>
    private static (World World, AudioSource Music, Recording Device) Music()
    {
        var device = new Recording();
        var world = new World { Audio = device };
        var music = world.CreateObject("Audio").AddComponent<AudioSource>();
        music.Loop = true;
        music.Volume = 0.8f;
        music.Clip = new AudioClip("menu", "menu.ogg", true);
        return (world, music, device);
    }

    [Fact]
    public void A_playing_source_crossfades_the_old_clip_out_and_the_new_one_in_from_its_start()
    {
        var (world, music, device) = Music();
        music.Play();
        var run = new AudioClip("run", "run.ogg", true);

        music.CrossfadeTo(run, 0.5f);
        Assert.Equal(["play menu", "fade menu 0.5", "play run"], device.Calls);
        Assert.Same(run, music.Clip);
        Assert.Equal(0f, music.Gain);
        // A quarter of a second is half of the fade, so the gain is half the source's volume: 0.8
        // / 2 = 0.4.
        device.Service(world.AudioSources, 0.25f);
        Assert.Equal(0.4f, music.Gain, 3);
        device.Service(world.AudioSources, 0.25f);
        Assert.Equal(0.8f, music.Gain, 3);

        // Fading to the clip already playing, or to none, changes nothing: there are still three
        // calls and one counted start of the run clip.
        music.CrossfadeTo(run, 0.5f);
        music.CrossfadeTo(null, 0.5f);
        Assert.Equal(3, device.Calls.Count);
        Assert.Equal(1, world.SoundsPlayed.ByName["run"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_paused_or_stopped_source_changes_clip_silently_and_starts_it_from_the_beginning(bool paused)
    {
        var (_, music, device) = Music();
        music.Play();
        if (paused)
            music.Pause();
        else
            music.Stop();
        // Leaves only the calls that the clip change and the restart make.
        device.Calls.Clear();

        music.CrossfadeTo(new AudioClip("run", "run.ogg", true), 0.5f);
        Assert.Equal(paused, music.IsPaused);
        Assert.False(music.IsPlaying);
        if (paused)
            music.UnPause();
        else
            music.Play();

        // There is no fade, and even the paused source begins the new clip with a play, not a
        // resume, since the paused position belonged to the old clip. The gain is the full 0.8 at
        // once.
        Assert.Equal(["stop menu", "play run"], device.Calls);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.8f, music.Gain);
    }

    [Fact]
    public void One_shots_play_over_the_source_and_every_start_is_counted_by_clip()
    {
        var (world, music, device) = Music();
        music.Play();
        var point = new AudioClip("point", "point.wav", false);
        music.PlayOneShot(point, 1.05f);
        music.PlayOneShot(point);
        // A null clip adds neither a call nor a count.
        music.PlayOneShot(null);

        // A one-shot takes its volume from the source, 0.8; the number passed in is its pitch,
        // which is 1 when left out.
        Assert.Equal(["play menu", "shot point 0.8 1.05", "shot point 0.8 1"], device.Calls);
        Assert.True(music.IsPlaying);
        Assert.Equal(new Dictionary<string, int> { ["menu"] = 1, ["point"] = 2 }, world.SoundsPlayed.ByName);
    }
}
