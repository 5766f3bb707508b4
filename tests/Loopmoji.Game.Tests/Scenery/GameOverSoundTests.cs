/*
 * Checks which sound a cloned game-over panel plays in its first frame, and that looping music
 * dips and recovers around it. The silent audio device is serviced by hand, so the fades advance
 * by chosen seconds.
 */
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Scenery;

public class GameOverSoundTests
{
    [Theory]
    [InlineData(false, SoundNames.GameOver)]
    [InlineData(true, SoundNames.NewBest)]
    public void The_panel_sounds_in_its_first_frame_and_the_music_ducks_under_it(bool newBest, string sound)
    {
        using var sky = new SkyFixture();
        var audio = sky.World.CreateObject(SoundBoard.Holder);
        var music = audio.AddComponent<AudioSource>();
        music.Loop = true;
        MusicScore.AttachTo(audio, music);
        SoundBoard.AttachTo(audio);
        music.Play();
        var template = Ui.Canvas(null, "GameOver", sortOrder: 20);
        template.AddComponent<GameOverSound>();

        var panel = sky.World.Clone(template);
        // The mark must land between cloning and the first step, as that step picks the sound.
        if (newBest)
            GameOverSound.MarkNewBest(panel);
        Assert.False(sky.World.SoundsPlayed.ByName.ContainsKey(sound));

        sky.Step();
        Assert.Equal(1, sky.World.SoundsPlayed.ByName[sound]);
        Assert.False(sky.World.SoundsPlayed.ByName.ContainsKey(newBest ? SoundNames.GameOver : SoundNames.NewBest));

        SilentAudioDevice.Instance.Service(sky.World.AudioSources, Ducking.DownSeconds);
        Assert.Equal(MusicScore.DuckLevel, music.Gain, 3);
        // One long service call spans the hold and the rise, so the gain must be back at exactly
        // 1.
        SilentAudioDevice.Instance.Service(sky.World.AudioSources, GameOverSound.DuckSeconds + Ducking.UpSeconds);
        Assert.Equal(1f, music.Gain);
    }
}
