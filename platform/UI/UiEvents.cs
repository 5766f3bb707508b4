using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>
/// Button clicks: a press that begins on an enabled button and is released over it calls
/// the button. The topmost button under the pointer wins (last canvas, last child). A press
/// and release within one frame is a click too.
/// </summary>
internal sealed class UiEvents
{
    private UiButton? pressed;

    public void Process(World world, ref InputSnapshot input)
    {
        if (input.PointerDown)
        {
            pressed = TopmostButton(world, input.PointerPosition);
            if (pressed is not null)
                pressed.Pressed = true;
        }
        // The press a button holds, its release frame included, is the button's and not the game's.
        input.PointerOnControl = pressed is not null;
        if (!input.PointerUp)
            return;
        var button = pressed;
        pressed = null;
        if (button is null)
            return;
        button.Pressed = false;
        if (button.IsAlive() && button.Enabled && button.GameObject.ActiveInHierarchy
            && button.GetComponent<UiRect>() is { } rect && rect.Contains(input.PointerPosition))
        {
            button.Click();
        }
    }

    public static UiButton? TopmostButton(World world, Vector2 point)
    {
        UiButton? best = null;
        var bestOrder = int.MinValue;
        var canvases = world.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.Transform.Parent is not null || !canvas.GameObject.ActiveInHierarchy || canvas.SortOrder < bestOrder)
                continue;
            var hit = TopmostIn(canvas.GameObject, point);
            if (hit is not null)
            {
                best = hit;
                bestOrder = canvas.SortOrder;
            }
        }
        return best;
    }

    private static UiButton? TopmostIn(GameObject obj, Vector2 point)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return null;
        var children = obj.Transform.children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = TopmostIn(children[i].GameObject, point);
            if (hit is not null)
                return hit;
        }
        if (obj.GetComponent<UiButton>() is { Enabled: true } button && obj.GetComponent<UiRect>() is { } rect && rect.Contains(point))
            return button;
        return null;
    }
}
