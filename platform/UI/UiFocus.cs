namespace Loopmoji.Platform;

/// <summary>
/// The world's keyboard and pad focus: the topmost enabled <see cref="FocusScope"/> gets
/// the frame's navigation keys. Runs after the clicks, before the frame steps.
/// </summary>
internal sealed class UiFocus
{
    private readonly List<UiButton> controls = [];
    private FocusScope? active;

    /// <summary>Whether the focus ring is drawn: after a navigation key, until the next click.</summary>
    public bool Shown { get; private set; }

    /// <summary>
    /// A scene starts as a new world does, the ring hidden until a key: a kept run begins at a
    /// scene load and is replayed from a new world, where its first arrow must do the same.
    /// </summary>
    public void SceneLoaded() => Shown = false;

    /// <summary>The control drawn with the focus ring, if any.</summary>
    public UiButton? Visible => Shown && active.IsAlive() ? active.Focused : null;

    public void Process(World world, ref InputSnapshot input)
    {
        if (input.PointerDown)
            Shown = false;
        var scope = Topmost(world);
        if (scope != active)
        {
            // The flag must leave the old scope before the new one takes it, so that two scopes
            // never both hold the keys.
            if (active is not null)
                active.HasKeys = false;
            active = scope;
            if (scope is not null)
            {
                // Restarting the clock makes ClickDelay count again whenever a scope regains the
                // top, not only on its first opening.
                scope.OpenSeconds = 0;
                scope.HasKeys = true;
            }
        }
        if (scope is null)
            return;
        scope.OpenSeconds += (float)GameClock.StepSeconds;
        controls.Clear();
        FocusNavigator.Collect(scope.GameObject, controls);
        var focused = scope.Focused;
        var outcome = FocusNavigator.Handle(ref input, controls, ref focused, scope.Initial, scope.ArrowsMoveFocus,
            canClick: scope.OpenSeconds >= scope.ClickDelay, hasBack: scope.OnBack is not null, Shown);
        if (outcome == FocusNavigator.Outcome.Moved && (focused != scope.Focused || !Shown))
            Log.Debug($"Focus on {focused?.GameObject.Name}");
        // Stored before OnBack runs, so the callback sees the updated focus.
        scope.Focused = focused;
        if (outcome == FocusNavigator.Outcome.Moved)
            Shown = true;
        else if (outcome == FocusNavigator.Outcome.Back)
            scope.OnBack!.Invoke();
    }

    private static FocusScope? Topmost(World world)
    {
        FocusScope? best = null;
        var bestOrder = int.MinValue;
        foreach (var scope in world.FocusScopes)
        {
            if (!scope.Enabled || scope.GameObject.IsDestroyed || !scope.GameObject.ActiveInHierarchy)
                continue;
            var order = RootCanvas(scope)?.SortOrder ?? 0;
            // Ties go to the higher object id: with equal orders, id 12 beats id 7 whichever is
            // enumerated first.
            if (best is null || order > bestOrder || (order == bestOrder && scope.GameObject.Id > best.GameObject.Id))
            {
                best = scope;
                bestOrder = order;
            }
        }
        return best;
    }

    private static Canvas? RootCanvas(FocusScope scope)
    {
        var t = scope.Transform;
        while (t.Parent is not null)
            t = t.Parent;
        return t.GameObject.GetComponent<Canvas>();
    }
}
