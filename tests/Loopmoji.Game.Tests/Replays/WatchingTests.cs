/*
 * Tests the watching of a kept run inside a running GameHost: the controls, the sound, the refusal
 * of foreign versions and the return to the player's own world. ScriptedBackend supplies input by
 * frame number, KeepRun places a recording from the shared session in the harness's data folder,
 * and Watching.Play returns null on success or a message on refusal. While a watch is on,
 * host.Watched holds it and each host frame goes to it; once it is left, the player's world steps
 * again. World hashes tell whether two worlds are in the same state.
 */
using System.Buffers.Binary;
using System.Numerics;
using Loopmoji.App;
using Loopmoji.Game.Autoplay;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Replays;

/// <summary>A kept run watched in the same window: the player's world waits untouched, the watcher only steers the controls.</summary>
public class WatchingTests(RecordedRuns session) : IClassFixture<RecordedRuns>
{
    /// <summary>Fixed 1/60 s frames whose input a script gives.</summary>
    private sealed class ScriptedBackend(Func<int, InputSnapshot> script) : IBackend
    {
        /// <summary>
        /// Number of the next frame, counted from 0 over the backend's whole life, so frames run
        /// before a watch opens count towards the script too.
        /// </summary>
        private int frame;

        public IRenderer Renderer { get; } = new NullRenderer(new Vector2(1920, 1080));

        public IAudioDevice Audio => SilentAudioDevice.Instance;

        public bool BeginFrame(out InputSnapshot input, out double realSeconds)
        {
            input = script(frame++);
            // Set after the script has run, so a script cannot choose another screen size than the
            // renderer's.
            input.ScreenSize = Renderer.ScreenSize;
            realSeconds = 1.0 / 60;
            return true;
        }

        public void EndFrame()
        {
        }

        public bool SaveScreenshot(string path) => false;

        public void Dispose()
        {
        }
    }

    /// <summary>A watcher mashing the keys the game plays with (all but the ones that steer the watch) and clicking in the field.</summary>
    private static InputSnapshot Mashing(int frame)
    {
        var input = default(InputSnapshot);
        foreach (var key in new[] { Key.PadLeft, Key.PadRight, Key.FocusLost })
        {
            // Adding the key's own number shifts the keys against each other; each one is pressed
            // every third frame.
            if ((frame + (int)key) % 3 == 0)
                input.PressKey(key);
        }
        input.PointerPosition = new Vector2(960, 700);
        // A click takes four frames: down and held on 0, held on 1, up on 2, nothing on 3.
        input.PointerDown = frame % 4 == 0;
        input.PointerHeld = frame % 4 is 0 or 1;
        input.PointerUp = frame % 4 == 2;
        return input;
    }

    private static InputSnapshot Press(Key key)
    {
        var input = default(InputSnapshot);
        input.PressKey(key);
        return input;
    }

    /// <summary>
    /// Writes the recording under a name of the kept runs' form, with the session's first score in
    /// five digits whichever run is given, and returns its path. A non-empty version is patched
    /// into the file and must be as long as the current one, or it would leave old characters
    /// behind or overwrite what follows.
    /// </summary>
    private string KeepRun(string dataDir, byte[] bytes, string version = "")
    {
        var folder = Directory.CreateDirectory(RunRecordings.Folder(dataDir)).FullName;
        var path = Path.Combine(folder, $"20261223T213000.000Z-0001-best{session.Tally.Scores[0]:D5}{RunRecordings.Extension}");
        if (version.Length > 0)
        {
            // Same length as this version's string, checksum made good again: only the version differs.
            bytes = (byte[])bytes.Clone();
            System.Text.Encoding.ASCII.GetBytes(version).CopyTo(bytes.AsSpan(14));
            // The checksum sits in bytes 5 to 12 and covers everything from byte 13 on. The
            // version at byte 14 is inside that range, so it has to be written first.
            BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(5), System.IO.Hashing.XxHash64.HashToUInt64(bytes.AsSpan(13)));
        }
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void Coming_back_from_a_watched_run_finds_the_players_world_as_it_was()
    {
        using var harness = new GameHarness(3);
        const int watchedFrames = 500;
        // Frames 0 to 299 are the player's own game, 300 to 799 the mashing during the watch, and
        // from 800 on Escape is pressed.
        var backend = new ScriptedBackend(frame => frame < 300 ? default : frame < 300 + watchedFrames ? Mashing(frame) : Press(Key.Escape));
        var host = new GameHost(harness.World, backend) { InputFeed = new Autoplayer(3) };
        for (var i = 0; i < 300; i++)
            host.RunFrame();
        var before = GameRecordings.Hash(harness.World);
        var watching = new Watching(host, harness.DataDir, App.Services.Style());

        Assert.Null(watching.Play(KeepRun(harness.DataDir, session.Runs[0])));
        // The <= gives 501 frames: 500 of mashing, then the one with Escape that ends the watch.
        for (var i = 0; i <= watchedFrames; i++)
            host.RunFrame();

        Assert.Null(host.Watched);
        Assert.Same(harness.World, World.Current);
        Assert.Equal(before, GameRecordings.Hash(harness.World));
        // One more frame must change the hash, which shows that the player's world runs again and
        // that the equality above was not that of a hash that never moves.
        host.RunFrame();
        Assert.NotEqual(before, GameRecordings.Hash(harness.World));
    }

    [Fact]
    public void The_watched_run_plays_its_recording_whatever_the_watcher_presses()
    {
        using var harness = new GameHarness(3);
        var host = new GameHost(harness.World, new ScriptedBackend(Mashing));
        var watching = new Watching(host, harness.DataDir, App.Services.Style());
        Assert.Null(watching.Play(KeepRun(harness.DataDir, session.Runs[1])));
        var watched = host.Watched!;
        // The reference replays the same bytes without any watching code, in a data folder of its
        // own, so that neither replay can touch the other's files.
        var reference = RecordedRuns.Replay(session.Runs[1], Directory.CreateDirectory(Path.Combine(harness.DataDir, "reference")).FullName);
        var frames = reference.Recording.FrameCount;
        // The watch opens past the menu, so as many host frames as the whole recording has are
        // more than enough to reach its end.
        for (var i = 0; i < frames; i++)
            host.RunFrame();
        Assert.True(watched.Finished);

        // The reference starts at the recording's first step and skips nothing, so it takes Last
        // steps to stand where the finished watch does.
        for (var i = 0; i < watched.Last; i++)
            reference.Host.RunFrame();
        Assert.Equal(GameRecordings.Hash(reference.World), GameRecordings.Hash(watched.World));

        // The same run fed the watcher's hands instead plays otherwise: the mashing would have shown.
        var mashed = RecordedRuns.Replay(session.Runs[1], Directory.CreateDirectory(Path.Combine(harness.DataDir, "mashed")).FullName);
        // Stepping the world directly goes round the host and its ReplayPlayer, so only the
        // mashing reaches this copy.
        for (var i = 0; i < watched.Last; i++)
            mashed.World.Step(Mashing(i));
        Assert.NotEqual(GameRecordings.Hash(reference.World), GameRecordings.Hash(mashed.World));
        watching.Stop();
    }

    [Fact]
    public void Space_pauses_the_watched_run_and_the_speed_sets_its_steps_per_drawn_frame()
    {
        using var harness = new GameHarness(3);
        // Space comes only in the very first frame; pausing ends later by a direct call.
        var host = new GameHost(harness.World, new ScriptedBackend(frame => frame == 0 ? Press(Key.Space) : default));
        var watching = new Watching(host, harness.DataDir, App.Services.Style());
        Assert.Null(watching.Play(KeepRun(harness.DataDir, session.Runs[0])));
        var watched = host.Watched!;
        var clock = watched.World.Clock;

        host.RunFrame();
        // The time is read after the frame with Space, so the next frame must leave it exactly
        // unchanged.
        var paused = clock.TimeExact;
        host.RunFrame();
        Assert.True(watched.Paused);
        Assert.Equal(paused, clock.TimeExact);

        watched.TogglePause();
        // Speeds in the order NextSpeed goes through them from the opening speed of 1, ending
        // there again.
        foreach (var speed in new[] { 2, 4, 0.25f, 1 })
        {
            watched.NextSpeed();
            var start = clock.TimeExact;
            // Four frames are the fewest that give a whole step at speed 0.25; the others give 8,
            // 16 and 4 steps.
            for (var i = 0; i < 4; i++)
                host.RunFrame();
            Assert.Equal(speed, watched.Speed);
            Assert.Equal(speed * 4 * GameClock.StepSeconds, clock.TimeExact - start, 9);
        }
        watching.Stop();
    }

    [Fact]
    public void Holding_the_timeline_still_seeks_once_and_a_drag_back_seeks_once_a_move()
    {
        using var harness = new GameHarness(3);
        // The script's lambda captures this variable, so whatever Frames assigns is the input of
        // the next host frame.
        var next = default(InputSnapshot);
        var host = new GameHost(harness.World, new ScriptedBackend(_ => next));
        var watching = new Watching(host, harness.DataDir, App.Services.Style());
        Assert.Null(watching.Play(KeepRun(harness.DataDir, session.Runs[0])));
        var watched = host.Watched!;
        // Starting from the end makes both drags below go backwards, and a seek back shows itself
        // by a new world.
        watched.SeekTo(watched.Last);
        host.RunFrame();
        var track = watched.World.Services.Overlays.All.Single(o => o.Root.Name == "ReplayControls").Root.FindChild("Timeline")!;
        // The size is in the track's own units; the scale brings it to the units of the pointer's
        // position.
        var width = track.GetComponent<UiRect>()!.Size.X * track.Transform.LossyScale.X;
        // The track's position is its centre: progress 0.5 gives that point, 0.25 a quarter of the
        // width to its left.
        Vector2 At(float progress) => new(track.Transform.Position.X - (width / 2) + (width * progress), track.Transform.Position.Y);
        // Collects the world on show after each frame from the drag on; the one shown before it is
        // not counted.
        var worlds = new HashSet<World>();
        void Frames(int count, InputSnapshot input)
        {
            for (var i = 0; i < count; i++)
            {
                next = input;
                host.RunFrame();
                worlds.Add(watched.World);
                // Only the first frame of a batch may carry the press. The parameter is a copy, so
                // the caller's snapshot keeps its value.
                input.PointerDown = false;
            }
        }

        var held = new InputSnapshot { PointerHeld = true, PointerPosition = At(0.5f) };
        Frames(20, held with { PointerDown = true });
        var half = watched.First + ((watched.Last - watched.First) / 2);
        // The upper bound leaves room for the run to play on during the 20 held frames.
        Assert.InRange(watched.Played, half, half + 21);
        Frames(20, held with { PointerPosition = At(0.25f) });
        Frames(1, new InputSnapshot { PointerUp = true, PointerPosition = At(0.25f) });

        // One world built for the half-way seek, one for the quarter: none while the pointer stayed.
        Assert.Equal(2, worlds.Count);
        var quarter = watched.First + ((watched.Last - watched.First) / 4);
        // The bound is one wider than before, because the frame with the release comes on top of
        // the 20 held ones.
        Assert.InRange(watched.Played, quarter, quarter + 22);
        watching.Stop();
    }

    [Fact]
    public void A_run_recorded_by_another_version_is_listed_as_such_and_refused_with_its_message()
    {
        using var harness = new GameHarness(3);
        var host = new GameHost(harness.World, new ScriptedBackend(_ => default));
        // Nines repeated to the current version's length, as KeepRun's patch in place requires.
        var other = new string('9', GameVersion.Current.Length);
        var path = KeepRun(harness.DataDir, session.Runs[0], other);

        // Such a run still appears in the list, with its version and the reason it cannot be
        // watched; only playing it is refused.
        var listed = Assert.Single(Watching.Listings(harness.DataDir));
        Assert.Equal(other, listed.OtherVersion);
        Assert.Contains($"recorded by Loopmoji {other}", listed.Problem);
        var problem = new Watching(host, harness.DataDir, App.Services.Style()).Play(path);

        Assert.Contains($"recorded by Loopmoji {other}", problem);
        Assert.Null(host.Watched);
    }

    /// <summary>Every call the sound device gets, in order, by the source it was for.</summary>
    private sealed class CallLog : IAudioDevice
    {
        /// <summary>
        /// One-shots and Service add no entry, so the exact sequences compared below hold only
        /// play, fade, pause, resume and stop.
        /// </summary>
        public List<(string Call, AudioSource Source)> Calls { get; } = [];

        public void Play(AudioSource source) => Calls.Add(("play", source));

        public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
        {
        }

        public void FadeOut(AudioSource source, float seconds) => Calls.Add(("fade", source));

        public void Pause(AudioSource source) => Calls.Add(("pause", source));

        public void Resume(AudioSource source) => Calls.Add(("resume", source));

        public void Stop(AudioSource source) => Calls.Add(("stop", source));

        public void Service(IReadOnlyList<AudioSource> sources, float seconds)
        {
        }

        /// <summary>
        /// Keeps the order of the calls, which the comparisons rely on.
        /// </summary>
        public List<string> For(IEnumerable<AudioSource> sources) => [.. Calls.Where(c => sources.Contains(c.Source)).Select(c => c.Call)];
    }

    [Fact]
    public void The_players_world_falls_silent_while_a_run_is_watched_and_the_watched_run_sounds_until_back()
    {
        using var harness = new GameHarness(3);
        var device = new CallLog();
        harness.World.Audio = device;
        // One frame as it comes, Space to pause, Space to go on, another plain frame, then Escape
        // to leave.
        var frames = new[] { default, Press(Key.Space), Press(Key.Space), default, Press(Key.Escape) };
        var host = new GameHost(harness.World, new ScriptedBackend(frame => frames[Math.Min(frame, frames.Length - 1)]));
        var playerMusic = harness.World.AudioSources.Where(s => s.IsPlaying).ToList();
        Assert.NotEmpty(playerMusic);
        // Forgets whatever the device was told before the watch, so each source's list begins with
        // the watch opening.
        device.Calls.Clear();

        Assert.Null(new Watching(host, harness.DataDir, App.Services.Style()).Play(KeepRun(harness.DataDir, session.Runs[0])));
        var watched = host.Watched!.World;
        var watchedPlaying = watched.AudioSources.Where(s => s.IsPlaying).ToList();
        Assert.NotEmpty(watchedPlaying);
        Assert.All(device.For(playerMusic), call => Assert.Equal("pause", call));
        // Single also fails on a second call, so every source playing at the start was started
        // exactly once.
        Assert.All(watchedPlaying, source => Assert.Equal("play", device.For([source]).Single()));
        for (var i = 0; i < frames.Length; i++)
            host.RunFrame();

        Assert.Null(host.Watched);
        Assert.All(watchedPlaying, source => Assert.Equal(["play", "pause", "resume", "stop"], device.For([source])));
        // The player's sources are paused once when the watch opens and started again by play, not
        // resume, on the way back.
        Assert.All(playerMusic, source => Assert.Equal(["pause", "play"], device.For([source])));
        // The world that was left is cut off from the real device, so it can make no sound any
        // more.
        Assert.Same(SilentAudioDevice.Instance, watched.Audio);
    }
}
