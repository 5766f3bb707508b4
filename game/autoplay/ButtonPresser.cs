using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Autoplay;

/// <summary>
/// The autoplayer's hand on the screens: visits the skins screen once, presses play at the
/// menu and, after a moment's look at the game-over panel, restart — or now and then the
/// second chance.
/// </summary>
internal sealed class ButtonPresser
{
    private const float SecondChanceChoice = 0.3f;

    private readonly SkinsVisit skinsVisit = new();
    private Vector2? releaseAt;
    private int seenFrames;
    private int delay;
    private bool secondChanceTried;

    /// <summary>True when this frame's input is a click (or its release).</summary>
    public bool Fill(World world, RandomSource random, ref InputSnapshot input)
    {
        if (releaseAt is { } position)
        {
            input.PointerUp = true;
            input.PointerPosition = position;
            releaseAt = null;
            return true;
        }
        if (!skinsVisit.Done)
        {
            if (skinsVisit.Next(world) is { } step)
                Press(step, ref input);
            return true;
        }
        var restart = VisibleButton(world, "Restart");
        var target = restart ?? VisibleButton(world, "PlBut");
        if (target is null)
        {
            seenFrames = 0;
            secondChanceTried = false;
            return false;
        }
        if (seenFrames++ == 0)
            delay = random.Range(40, 110);
        if (seenFrames < delay)
            return false;
        seenFrames = 0;
        if (restart is not null && !secondChanceTried && VisibleButton(world, "SecondChance") is { } second && random.Value < SecondChanceChoice)
        {
            target = second;
            secondChanceTried = true;
        }
        Press(target, ref input);
        return true;
    }

    private void Press(GameObject target, ref InputSnapshot input)
    {
        var p = target.Transform.Position;
        var at = new Vector2(p.X, p.Y);
        input.PointerDown = true;
        input.PointerHeld = true;
        input.PointerPosition = at;
        releaseAt = at;
    }

    internal static GameObject? VisibleButton(World world, string name)
    {
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Name == name && !obj.IsDestroyed && obj.ActiveInHierarchy && obj.GetComponent<UiButton>() is { Enabled: true })
                return obj;
        }
        return null;
    }
}
