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
        var (restart, play) = VisibleButtons(world, "Restart", "PlBut");
        var target = restart ?? play;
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

    internal static GameObject? VisibleButton(World world, string name) => VisibleButtons(world, name, name).First;

    /// <summary>The first made visible, enabled button of each name, in one look over the buttons (this runs every step of play).</summary>
    private static (GameObject? First, GameObject? Second) VisibleButtons(World world, string first, string second)
    {
        GameObject? a = null, b = null;
        var buttons = world.Buttons;
        for (var i = 0; i < buttons.Count; i++)
        {
            var obj = buttons[i].GameObject;
            var isFirst = obj.Name == first && (a is null || obj.Id < a.Id);
            var isSecond = obj.Name == second && (b is null || obj.Id < b.Id);
            if ((!isFirst && !isSecond) || obj.IsDestroyed || !obj.ActiveInHierarchy || obj.GetComponent<UiButton>() is not { Enabled: true })
                continue;
            if (isFirst)
                a = obj;
            if (isSecond)
                b = obj;
        }
        return (a, b);
    }
}
