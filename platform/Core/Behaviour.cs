namespace Loopmoji.Platform;

/// <summary>
/// Base of the game's behaviours. The engine calls the hooks in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, inside the clone or scene-build call that creates the object.</item>
/// <item><see cref="Start"/> once, before the first <see cref="Update"/>, in the frame after creation.
/// Within a frame, first-frame steps run parents before children, then in creation order.</item>
/// <item>UI clicks (button handlers) after all first-frame steps of the frame and before its frame steps.</item>
/// <item><see cref="Update"/> once per frame while the object is active, also while the time scale is 0.</item>
/// <item><see cref="OnContact"/> when a collider contact with another object begins (physics steps, game time).
/// The physics steps run before the first-frame steps, so a contact can reach a behaviour
/// whose <see cref="Start"/> has not run yet.</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which the object was destroyed.</item>
/// </list>
/// Destroy requests take effect at the end of the frame: code after one still runs. Every
/// hook runs with its world entered (inside its step, or inside the scope of the clone or
/// scene build that made it), so the static helpers reach this behaviour's own world; the
/// behaviour's own code reaches it directly through <see cref="World"/>.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool started;
    internal bool awoken;
    internal bool destroyedCalled;
    internal long createdFrame;
    internal long creationIndex;

    /// <summary>The world this behaviour runs in: what its hooks reach directly, with no static helper between.</summary>
    public World World => GameObject.World!;

    public virtual void Awake()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void Update()
    {
    }

    public virtual void OnContact(GameObject other)
    {
    }

    public virtual void OnDestroy()
    {
    }

    internal override void OnCloned(Component source)
    {
        started = false;
        awoken = false;
        destroyedCalled = false;
    }
}
