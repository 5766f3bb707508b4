namespace Loopmoji.Game;

/// <summary>
/// Every pick-up, one row each: templates, the item draw, contacts, effects, markers and the
/// autoplayer read it, and every pick-up chimes as it is taken (<see cref="SoundCues"/>). The
/// design's names stay as views of it: <c>GameScript.choose1</c> is the drawn rows' weights,
/// <c>bere</c>, <c>acadea</c>… their templates, <c>loliOk</c>, <c>beerOk</c>… their flags.
/// </summary>
public static class PickUps
{
    public static readonly PickUp Gun = new("Gun", "Pistol", "Gun")
    {
        Weight = 5,
        Marks = true,
        Effect = new(nameof(RunState.gunOk), static run => ref run.gunOk, EffectSlot.Attachment, 0, static game => game.GunEffects()),
        AutoplayerTakes = true,
    };

    /// <summary>Two extra lives.</summary>
    public static readonly PickUp Shield = new("Shield", "Scut", "Shield")
    {
        Weight = 10,
        Marks = true,
        Taken = static player => player.TakeShield(),
        AutoplayerTakes = true,
    };

    public static readonly PickUp Beer = new("Beer", "Bere", "Beer")
    {
        Weight = 30,
        WaitsForEffects = true,
        Effect = new(nameof(RunState.beerOk), static run => ref run.beerOk, EffectSlot.Camera, 1, static game => game.BeerEffects()),
        Taken = static player => player.IncrementAchievement(PlayerScript.Beers, 1),
        AutoplayerTakes = true,
    };

    public static readonly PickUp Lollipop = new("Loli", "Acadea", "Lollipop")
    {
        Weight = 50,
        WaitsForEffects = true,
        Effect = new(nameof(RunState.loliOk), static run => ref run.loliOk, EffectSlot.Camera, 0, static game => game.LoliEffects()),
        AutoplayerTakes = true,
    };

    public static readonly PickUp Doughnut = new("Donnut", "Gogo", "Doughnut")
    {
        Weight = 60,
        WaitsForEffects = true,
        Effect = new(nameof(RunState.donnutOk), static run => ref run.donnutOk, EffectSlot.Camera, 3, static game => game.DonnutEffects()),
        AutoplayerTakes = true,
    };

    public static readonly PickUp IceCream = new("IceCream", "Inghe", "IceCream")
    {
        Weight = 70,
        WaitsForEffects = true,
        Effect = new(nameof(RunState.iceOk), static run => ref run.iceOk, EffectSlot.Camera, 2, static game => game.IceEffects()),
        AutoplayerTakes = true,
    };

    /// <summary>Never drawn: one lies beside the bottom leg from the start of each run (<see cref="Scenes.ItemEffectsStage"/>).</summary>
    public static readonly PickUp Flashlight = new("Flashlight", "Flashlight", "Flashlight")
    {
        Effect = new(nameof(RunState.flashlightOk), static run => ref run.flashlightOk, EffectSlot.Attachment, 1, static game => game.FlashlightEffects()),
    };

    private static readonly PickUp[] rows = [Gun, Shield, Beer, Lollipop, Doughnut, IceCream, Flashlight];

    public static IReadOnlyList<PickUp> All => rows;

    private static readonly PickUp[] drawn = [.. rows.Where(static p => p.Weight > 0)];

    private static readonly PickUpEffect[] effects = [.. rows.Select(static p => p.Effect).OfType<PickUpEffect>().OrderBy(static e => e.Slot).ThenBy(static e => e.Rank)];

    /// <summary>The rows of the item draw, in its order.</summary>
    public static ReadOnlySpan<PickUp> Drawn => drawn;

    /// <summary>The item draw's last weight, which draws nothing.</summary>
    public const float NothingWeight = 100;

    /// <summary>The effects by slot, then by rank: the order the effect pass tries them in.</summary>
    public static ReadOnlySpan<PickUpEffect> Effects => effects;

    /// <summary>The weights of the item draw: the drawn rows', then <see cref="NothingWeight"/>.</summary>
    public static float[] DrawWeights() => [.. drawn.Select(static p => p.Weight), NothingWeight];

    /// <summary>The row of a tag; null for anything that is not a pick-up.</summary>
    public static PickUp? WithTag(string tag)
    {
        foreach (var row in rows)
        {
            if (string.Equals(row.Tag, tag, StringComparison.Ordinal))
                return row;
        }
        return null;
    }
}
