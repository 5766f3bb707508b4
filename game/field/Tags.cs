using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The tags objects are found and told apart by. A pick-up's tag is its row's in <see cref="PickUps"/>.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Zombie = "Zombie";
    public const string Poop = "Poop";

    /// <summary>The gun's projectile.</summary>
    public const string Burrito = "Burrito";

    public const string MainCamera = Camera.MainTag;

    /// <summary>The spawn points of the top leg: what stands there belongs to that leg.</summary>
    public const string SpawnUp = "ZSpawnUp";
    public const string SpawnRight = "ZSpawnRight";
    public const string SpawnDown = "ZSpawnDown";
    public const string SpawnLeft = "ZSpawnLeft";

    /// <summary>The in-game canvas's pause control, and its button.</summary>
    public const string Pause = "Pause";
    public const string PauseButton = "But";

    /// <summary>The game-over panel's second-chance offer.</summary>
    public const string SecondChance = "Sec";

    public const string AudioButton = "AudioBut";
}
