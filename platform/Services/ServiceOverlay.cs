using System.Numerics;

namespace Loopmoji.Platform.Services;

/// <summary>
/// A service screen over the game with its own buttons: a press and release on a button
/// clicks it; Esc or the gamepad's east button dismisses the screen.
/// </summary>
public abstract class ServiceOverlay : IOverlay
{
    private readonly List<UiButton> buttons = [];
    private UiButton? pressed;

    protected ServiceOverlay(string name) => Root = OverlayUi.Canvas(name);

    public bool IsOpen { get; private set; }

    public bool SuspendsGame => true;

    public GameObject Root { get; }

    public void Open()
    {
        IsOpen = true;
        pressed = null;
        Overlays.Add(this);
    }

    public virtual void Close()
    {
        IsOpen = false;
        if (pressed is not null)
            pressed.Pressed = false;
        pressed = null;
    }

    /// <summary>Esc, the east button: closes unless a screen says otherwise.</summary>
    protected virtual void Dismiss() => Close();

    protected UiButton AddButton(UiButton button)
    {
        buttons.Add(button);
        return button;
    }

    public virtual void Update(in InputSnapshot input, float realSeconds)
    {
        if (!IsOpen)
            return;
        if (input.IsKeyDown(Key.Escape) || input.IsKeyDown(Key.GamepadEast))
        {
            Dismiss();
            return;
        }
        if (input.PointerDown)
        {
            pressed = ButtonAt(input.PointerPosition);
            if (pressed is not null)
                pressed.Pressed = true;
        }
        if (!input.PointerUp || pressed is null)
            return;
        var button = pressed;
        pressed = null;
        button.Pressed = false;
        if (button.Enabled && button.GameObject.ActiveInHierarchy && button.GetComponent<UiRect>()!.Contains(input.PointerPosition))
            button.Click();
    }

    private UiButton? ButtonAt(Vector2 point)
    {
        for (var i = buttons.Count - 1; i >= 0; i--)
        {
            var button = buttons[i];
            if (button.Enabled && button.GameObject.ActiveInHierarchy && button.GetComponent<UiRect>()!.Contains(point))
                return button;
        }
        return null;
    }
}
