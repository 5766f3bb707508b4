/*
 * Checks one-shot cues and the change of music between menu and run. ListeningDevice stands
 * between the game and the silent device: it records one-shots and fade-outs, and passes Service
 * on so that gains still move with time. Cue tests use a bare world with a board attached, while
 * music tests run the whole game and read the AudioSource on the board's holder object. The
 * world's SoundsPlayed tally is the second witness, independent of the device.
 */
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Scenery;

public class SoundBoardTests
{
    /// <summary>Keeps what the game asked the device to play.</summary>
    private sealed class ListeningDevice : IAudioDevice
    {
        public List<(string Clip, float Pitch)> OneShots { get; } = [];

        public List<string> FadedOut { get; } = [];

        /// <summary>
        /// Doing nothing is enough here, because the tests read IsPlaying and Clip from the source
        /// and not from the device.
        /// </summary>
        public void Play(AudioSource source)
        {
        }

        public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) => OneShots.Add((clip.Name, pitch));

        /// <summary>
        /// The name is taken at the moment of the call, so the list shows the old piece only if the
        /// fade is requested before the source gets its new clip.
        /// </summary>
        public void FadeOut(AudioSource source, float seconds) => FadedOut.Add(source.Clip!.Name);

        public void Pause(AudioSource source)
        {
        }

        public void Resume(AudioSource source)
        {
        }

        public void Stop(AudioSource source)
        {
        }

        public void Service(IReadOnlyList<AudioSource> sources, float seconds) => SilentAudioDevice.Instance.Service(sources, seconds);
    }

    /// <summary>
    /// The device is put in place before the board is attached, so nothing the board plays can miss
    /// it.
    /// </summary>
    private static (World World, ListeningDevice Device) WorldWithBoard(ulong seed = 3)
    {
        var device = new ListeningDevice();
        var world = new World(seed) { Audio = device };
        SoundBoard.AttachTo(world.CreateObject(SoundBoard.Holder));
        return (world, device);
    }

    [Fact]
    public void Repeated_cues_vary_a_little_in_pitch_without_touching_the_games_random_numbers()
    {
        var (world, device) = WorldWithBoard();
        // A twin world with the same seed as the default above. If cues drew from the world's
        // random numbers, its next value would differ from this one's at the end of the test.
        var untouched = new World(3);

        // The third argument spreads the pitch by up to 0.06 around 1, hence the range 0.94 to
        // 1.06. The Start cue omits it and plays at exactly 1.
        for (var i = 0; i < 40; i++)
            SoundBoard.Cue(world, SoundNames.Point, 0.06f);
        SoundBoard.Cue(world, SoundNames.Start);

        var points = device.OneShots.Where(s => s.Clip == SoundNames.Point).Select(s => s.Pitch).ToList();
        Assert.Equal(40, points.Count);
        Assert.All(points, p => Assert.InRange(p, 0.94f, 1.06f));
        Assert.True(points.Distinct().Count() > 30);
        Assert.Equal((SoundNames.Start, 1f), device.OneShots[^1]);
        Assert.Equal(untouched.Random.NextUInt(), world.Random.NextUInt());
        // 40 Point cues and one Start cue make 41.
        Assert.Equal(41, world.SoundsPlayed.ByName.Values.Sum());
    }

    [Fact]
    public void A_cue_in_a_world_without_the_board_or_from_a_template_is_silent()
    {
        var world = new World();
        SoundBoard.Cue(world, SoundNames.Point);
        // A template's component belongs to no running world, so this covers the overload that
        // takes a component.
        SoundBoard.Cue(Templates.Create("Loose").AddComponent<SpriteRenderer>(), SoundNames.Point);
        Assert.Empty(world.SoundsPlayed.ByName);
    }

    [Fact]
    public void The_music_changes_piece_with_a_crossfade_when_play_is_pressed_and_when_the_menu_returns()
    {
        using var game = new GameHarness();
        var device = new ListeningDevice();
        game.World.Audio = device;
        var music = game.World.Find(SoundBoard.Holder)!.GetComponent<AudioSource>()!;
        game.ToMenu();
        Assert.Equal(SoundNames.MenuMusic, music.Clip!.Name);
        Assert.True(music.IsPlaying);

        game.Click(game.World.Find("PlBut")!);
        game.Step();
        Assert.Equal(SoundNames.RunMusic, music.Clip!.Name);
        Assert.True(music.IsPlaying);
        Assert.Equal([SoundNames.MenuMusic], device.FadedOut);
        // The new piece starts at gain 0 and rises as the device is serviced: half the crossfade
        // gives 0.5. The next call overshoots to one and a half times the length, and the gain
        // stops at 1.
        Assert.Equal(0f, music.Gain);
        device.Service(game.World.AudioSources, MusicScore.CrossfadeSeconds / 2);
        Assert.Equal(0.5f, music.Gain, 3);
        device.Service(game.World.AudioSources, MusicScore.CrossfadeSeconds);
        Assert.Equal(1f, music.Gain);

        game.World.LoadScene(SceneNames.Game);
        // The scene change and the music's reaction to it are given two frames.
        game.Step(2);
        Assert.Equal(SoundNames.MenuMusic, music.Clip!.Name);
        Assert.Equal([SoundNames.MenuMusic, SoundNames.RunMusic], device.FadedOut);
    }

    [Fact]
    public void Muted_music_stays_paused_through_a_change_of_piece_and_resumes_with_the_new_one()
    {
        using var game = new GameHarness();
        var music = game.World.Find(SoundBoard.Holder)!.GetComponent<AudioSource>()!;
        game.ToMenu();
        game.Click(game.World.Find("AudioFace")!);
        Assert.True(music.IsPaused);

        // Starting the run by flag changes the piece while the source is paused. The clip must
        // switch without the pause being lifted.
        GameScript.startGame = true;
        game.Step();
        Assert.Equal(SoundNames.RunMusic, music.Clip!.Name);
        Assert.True(music.IsPaused);
        Assert.False(music.IsPlaying);

        // The tally is read before unpausing, so the plus one below shows that the new piece
        // counts as played on resuming, not when it was swapped in.
        var runsBefore = game.World.SoundsPlayed.ByName.GetValueOrDefault(SoundNames.RunMusic);
        music.UnPause();
        Assert.True(music.IsPlaying);
        Assert.Equal(runsBefore + 1, game.World.SoundsPlayed.ByName[SoundNames.RunMusic]);
    }
}
