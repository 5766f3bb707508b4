using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>
/// What the navigation keys do among a screen's controls: move the focus, click the
/// focused control, go back. Shared by the world's screens and the service overlays.
/// </summary>
internal static class FocusNavigator
{
    public enum Outcome
    {
        None,
        Moved,
        Clicked,
        Back,
    }

    /// <summary>
    /// Applies this frame's navigation keys to <paramref name="controls"/> (hierarchy order) and
    /// takes the keys it used from <paramref name="input"/>. <paramref name="focused"/> is kept valid.
    /// </summary>
    public static Outcome Handle(ref InputSnapshot input, List<UiButton> controls, ref UiButton? focused, UiButton? initial,
        bool arrows, bool canClick, bool hasBack, bool focusShown)
    {
        if (focused is null || !controls.Contains(focused))
            focused = initial is not null && controls.Contains(initial) ? initial : controls.Count > 0 ? controls[0] : null;
        if (hasBack && (input.TakeKeyDown(Key.Escape) | input.TakeKeyDown(Key.GamepadEast)))
            return Outcome.Back;
        if (focused is null)
            return Outcome.None;
        if (canClick && (input.TakeKeyDown(Key.Enter) | input.TakeKeyDown(Key.GamepadSouth)))
        {
            focused.Click();
            return Outcome.Clicked;
        }
        var step = TakeDirection(ref input, arrows);
        var tab = input.TakeKeyDown(Key.Tab);
        if (step == Vector2.Zero && !tab)
            return Outcome.None;
        // The first key only shows where the focus is.
        if (!focusShown)
            return Outcome.Moved;
        focused = tab ? controls[(controls.IndexOf(focused) + 1) % controls.Count] : Nearest(controls, focused, step) ?? focused;
        return Outcome.Moved;
    }

    private static Vector2 TakeDirection(ref InputSnapshot input, bool arrows)
    {
        var step = Vector2.Zero;
        if (input.TakeKeyDown(Key.PadUp) | (arrows && input.TakeKeyDown(Key.Up)))
            step.Y += 1;
        if (input.TakeKeyDown(Key.PadDown) | (arrows && input.TakeKeyDown(Key.Down)))
            step.Y -= 1;
        if (input.TakeKeyDown(Key.PadRight) | (arrows && input.TakeKeyDown(Key.Right)))
            step.X += 1;
        if (input.TakeKeyDown(Key.PadLeft) | (arrows && input.TakeKeyDown(Key.Left)))
            step.X -= 1;
        return step;
    }

    /// <summary>The control whose centre lies most nearly along <paramref name="step"/>; sideways distance costs double.</summary>
    private static UiButton? Nearest(List<UiButton> controls, UiButton from, Vector2 step)
    {
        var direction = Vector2.Normalize(step);
        var origin = Centre(from);
        UiButton? best = null;
        var bestCost = float.MaxValue;
        foreach (var control in controls)
        {
            if (control == from)
                continue;
            var offset = Centre(control) - origin;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
                continue;
            var sideways = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            var cost = along + (2 * sideways);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = control;
            }
        }
        return best;
    }

    private static Vector2 Centre(UiButton button)
    {
        var m = button.Transform.LocalToWorld;
        return new Vector2(m.M41, m.M42);
    }

    /// <summary>The buttons under <paramref name="root"/> a player can reach: enabled, shown, with something to do.</summary>
    public static void Collect(GameObject root, List<UiButton> into)
    {
        if (!root.ActiveSelf || root.IsDestroyed)
            return;
        if (root.GetComponent<UiButton>() is { Enabled: true, OnClick: not null } button)
            into.Add(button);
        foreach (var child in root.Transform.children)
            Collect(child.GameObject, into);
    }
}
