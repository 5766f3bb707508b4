using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>Plays the game-over sound when the game-over panel appears.</summary>
public class GameOverSound : Behaviour
{
    /// <summary>Adds a child to the panel template that sounds in the panel's first frame.</summary>
    public static void AttachTo(GameObject panelTemplate)
    {
        var holder = Templates.CreateChild(panelTemplate, "GameOverSound");
        holder.AddComponent<AudioSource>().Clip = Resources.LoadSound(SoundNames.GameOver);
        holder.AddComponent<GameOverSound>();
    }

    public override void Start() => GetComponent<AudioSource>()!.Play();
}
