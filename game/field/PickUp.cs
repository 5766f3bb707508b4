namespace Loopmoji.Game;

/// <summary>
/// One pick-up: its tag, its template's name and its picture; how it comes onto the field;
/// what taking it does; what the autoplayer makes of it. The rows are in <see cref="PickUps"/>.
/// </summary>
/// <param name="tag">The tag its objects carry: contacts tell it by this.</param>
/// <param name="name">Its template's name, and so its clones' ("Bere (Clone)").</param>
/// <param name="sprite">Its picture.</param>
public sealed class PickUp(string tag, string name, string sprite)
{
    public string Tag { get; } = tag;

    public string Name { get; } = name;

    public string Sprite { get; } = sprite;

    /// <summary>Its weight in the item draw of a spawn batch (<c>GameScript.choose1</c>); 0: never drawn.</summary>
    public float Weight { get; init; }

    /// <summary>Drawn only once the last effect's deadline has passed and no marker lies on the field.</summary>
    public bool WaitsForEffects { get; init; }

    /// <summary>A marker while it lies on the field: no pick-up that waits for effects is drawn meanwhile (<c>GameScript.luat</c>).</summary>
    public bool Marks { get; init; }

    /// <summary>The timed effect its contact raises, if any.</summary>
    public PickUpEffect? Effect { get; init; }

    /// <summary>What else its contact does.</summary>
    public Action<PlayerScript>? Taken { get; init; }

    /// <summary>The autoplayer goes for it when it lies ahead beside the track.</summary>
    public bool AutoplayerTakes { get; init; }
}

/// <summary>
/// A pick-up's timed effect: a flag of the run raised by the contact, which (re)starts the
/// effects' deadline. While the deadline lasts, the first raised flag of each slot, by rank,
/// runs its step every frame; when it passes, every flag goes down.
/// </summary>
/// <param name="Flag">The flag's name, as the report counts the effects started.</param>
public sealed record PickUpEffect(string Flag, EffectFlag Raised, EffectSlot Slot, int Rank, Action<GameScript> Step);

/// <summary>Where a pick-up's effect flag lives in the run's state.</summary>
public delegate ref bool EffectFlag(RunState run);

public enum EffectSlot
{
    /// <summary>Shakes, sways or recolours the view.</summary>
    Camera,

    /// <summary>Rides beside the emoji: raising the flag also asks for it to be placed (<c>GameScript.gone</c>).</summary>
    Attachment,
}
