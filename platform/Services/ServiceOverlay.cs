using System.Numerics;

namespace Loopmoji.Platform.Services;

/// <summary>
/// A service screen over the game with its own buttons: a press and release on a button
/// clicks it; arrows, Tab and the d-pad move the focus among them, Enter or the pad's south
/// button clicks the focused one; Esc or the gamepad's east button dismisses the screen.
/// </summary>
public abstract class ServiceOverlay : IOverlay
{
    private readonly List<UiButton> buttons = [];
    private readonly List<UiButton> reachable = [];
    private UiButton? pressed;
    private UiButton? focused;
    private bool focusShown;

    protected ServiceOverlay(string name) => Root = OverlayUi.Canvas(name);

    public bool IsOpen { get; private set; }

    public bool SuspendsGame => true;

    public GameObject Root { get; }

    public UiButton? FocusedControl => focusShown ? focused : null;

    public void Open()
    {
        Log.Info($"{Root.Name} opens");
        IsOpen = true;
        pressed = null;
        focused = null;
        focusShown = false;
        Overlays.Add(this);
    }

    public virtual void Close()
    {
        if (IsOpen)
            Log.Info($"{Root.Name} closes");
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
        if (Navigate(input))
            return;
        if (input.PointerDown)
        {
            focusShown = false;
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

    /// <summary>The keys: true when they closed the screen.</summary>
    private bool Navigate(InputSnapshot keys)
    {
        reachable.Clear();
        foreach (var button in buttons)
        {
            if (button.Enabled && button.GameObject.ActiveInHierarchy)
                reachable.Add(button);
        }
        var outcome = FocusNavigator.Handle(ref keys, reachable, ref focused, initial: null, arrows: true, canClick: true, hasBack: true, focusShown);
        if (outcome == FocusNavigator.Outcome.Moved)
            focusShown = true;
        if (outcome == FocusNavigator.Outcome.Back)
            Dismiss();
        return !IsOpen;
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
