using Loopmoji.Platform;
using Loopmoji.Platform.Services.Rating;

namespace Loopmoji.Game.Scenes;

/// <summary>Build index 0: the music source "Audio" with the cues' board, the open counter and the launch controller.</summary>
public static class LaunchScene
{
    public static readonly SceneDefinition Definition = new(SceneNames.Launch, Build);

    private static void Build(World world)
    {
        var audio = world.CreateObject(SoundBoard.Holder);
        var music = audio.AddComponent<AudioSource>();
        music.Loop = true;
        MusicScore.AttachTo(audio, music);
        SoundBoard.AttachTo(audio);
        music.Play();

        var manager = world.CreateObject("GameManager");
        manager.AddComponent<GameManager>().ratingPrompt = manager.AddComponent<LocalRatingPrompt>();

        world.CreateObject("InitialScript").AddComponent<InitialScript>();
    }
}
