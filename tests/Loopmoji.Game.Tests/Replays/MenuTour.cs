/*
 * Makes up a player's input from a seeded random source. The host asks Fill for one snapshot per
 * step; Fill hands out the next planned one and calls Plan for a new action when the queue is
 * empty. An action may be a click, a key, a drag, typed text or a pause, and spans one or more
 * steps. Buttons are looked up in the live world, so the tour follows whatever screen is open.
 */
using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Replays;

/// <summary>
/// A player let loose on the screens, seeded: clicks on whatever button shows (menu, skins
/// screen, settings with every control, the views, the pause and game-over panels, the
/// replays list), drags, keys (F11 among them), names typed good and bad, and idle spells.
/// </summary>
internal sealed class MenuTour(int seed) : IInputFeed
{
    private static readonly Key[] Keys = [Key.Tab, Key.Enter, Key.Escape, Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.P, Key.F11, Key.GamepadSouth, Key.GamepadEast];

    // "!!" and "" are refused; the long one is cut to the longest name.
    private static readonly string[] Names = ["Ann", "Zoë-7", "!!", "", "a very long name for a board"];

    /// <summary>
    /// The source of every choice in the tour. Adding, removing or reordering a draw changes all
    /// that follows for a given seed.
    /// </summary>
    private readonly Random random = new(seed);
    private readonly Queue<InputSnapshot> planned = new();
    private readonly List<UiButton> buttons = [];

    public void Fill(World world, ref InputSnapshot input)
    {
        // Each branch of Plan queues at least one snapshot, so the Dequeue below never meets an
        // empty queue.
        if (planned.Count == 0)
            Plan(world);
        var next = planned.Dequeue();
        // The planned snapshot replaces the host's whole input, so the real screen size has to be
        // carried over.
        next.ScreenSize = input.ScreenSize;
        input = next;
    }

    private void Plan(World world)
    {
        var roll = random.Next(100);
        // Out of 100 rolls, 35 try a click, 15 press a key, 10 drag, 8 type and 32 idle. When no
        // button can be pressed, a roll below 35 falls through to the key press.
        if (roll < 35 && PickButton(world) is { } target)
        {
            var p = target.Transform.Position;
            Click(new Vector2(p.X, p.Y));
        }
        else if (roll < 50)
        {
            var press = default(InputSnapshot);
            press.PressKey(Keys[random.Next(Keys.Length)]);
            planned.Enqueue(press);
        }
        else if (roll < 60)
        {
            Drag(Anywhere(), Anywhere(), random.Next(3, 20));
        }
        else if (roll < 68)
        {
            // Typed text does not travel in the snapshot: it is put straight into the world's
            // typing service, and the empty snapshot queued after it gives the game a step to read
            // it.
            world.Services.Typing.Characters = Names[random.Next(Names.Length)];
            world.Services.Typing.Erased = random.Next(3);
            planned.Enqueue(default);
            if (random.Next(2) == 0)
            {
                var enter = default(InputSnapshot);
                enter.PressKey(Key.Enter);
                planned.Enqueue(enter);
            }
        }
        else
        {
            // Idles for 1 to 89 steps; the upper bound of Next is exclusive.
            for (var i = random.Next(1, 90); i > 0; i--)
                planned.Enqueue(default);
        }
    }

    private Vector2 Anywhere() => new(random.Next(1920), random.Next(1080));

    /// <summary>Any button on show that can be pressed, the top overlay's while one holds the game; never Quit, which would end the tour.</summary>
    private UiButton? PickButton(World world)
    {
        buttons.Clear();
        if (world.Services.Overlays.Suspending is { } overlay)
            Collect(overlay.Root.Transform);
        else
        {
            foreach (var obj in world.Objects)
            {
                if (obj.GetComponent<UiButton>() is { Enabled: true, OnClick: not null } button && obj.ActiveInHierarchy && !obj.IsDestroyed && obj.Name != "QuitBut")
                    buttons.Add(button);
            }
        }
        return buttons.Count == 0 ? null : buttons[random.Next(buttons.Count)];
    }

    /// <summary>
    /// Walks the overlay's tree depth first. A hidden child is skipped with all below it, so a
    /// button that is itself active is reached only through active parents.
    /// </summary>
    private void Collect(Transform t)
    {
        if (t.GameObject.GetComponent<UiButton>() is { Enabled: true } button && t.GameObject.ActiveSelf)
            buttons.Add(button);
        foreach (var child in t.Children)
        {
            if (child.GameObject.ActiveSelf)
                Collect(child);
        }
    }

    private void Click(Vector2 at)
    {
        // A click takes two steps, press then release at the same point, with pointer and touch
        // fields telling the same story.
        planned.Enqueue(new InputSnapshot { PointerDown = true, PointerHeld = true, PointerPosition = at, TouchCount = 1, TouchPhase = TouchPhase.Began, TouchPosition = at });
        planned.Enqueue(new InputSnapshot { PointerUp = true, PointerPosition = at, TouchCount = 1, TouchPhase = TouchPhase.Ended, TouchPosition = at });
    }

    private void Drag(Vector2 from, Vector2 to, int steps)
    {
        planned.Enqueue(new InputSnapshot { PointerDown = true, PointerHeld = true, PointerPosition = from, TouchCount = 1, TouchPhase = TouchPhase.Began, TouchPosition = from });
        // Queues steps + 1 snapshots in all. With 3 steps: the press, moves at 1/3 and 2/3 of the
        // way, and the release at the end point. The cast to float keeps i / steps from being cut
        // to 0.
        for (var i = 1; i < steps; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)steps);
            planned.Enqueue(new InputSnapshot { PointerHeld = true, PointerPosition = at, TouchCount = 1, TouchPhase = TouchPhase.Moved, TouchPosition = at });
        }
        planned.Enqueue(new InputSnapshot { PointerUp = true, PointerPosition = to, TouchCount = 1, TouchPhase = TouchPhase.Ended, TouchPosition = to });
    }
}
