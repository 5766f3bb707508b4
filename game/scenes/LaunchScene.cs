using Loopmoji.Platform;
using Loopmoji.Platform.Services.Rating;

namespace Loopmoji.Game.Scenes;

/// <summary>Build index 0: the music source "Audio", the open counter and the launch controller.</summary>
public static class LaunchScene
{
    public static readonly SceneDefinition Definition = new(SceneNames.Launch, Build);

    private static void Build(World world)
    {
        var audio = world.CreateObject("Audio");
        var music = audio.AddComponent<AudioSource>();
        music.Clip = Resources.LoadSound(SoundNames.MenuMusic);
        music.Loop = true;
        music.Volume = 0.6f;
        music.Play();

        var manager = world.CreateObject("GameManager");
        manager.AddComponent<GameManager>().ratingPrompt = manager.AddComponent<LocalRatingPrompt>();

        world.CreateObject("InitialScript").AddComponent<InitialScript>();
    }
}
