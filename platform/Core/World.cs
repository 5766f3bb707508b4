using System.Numerics;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services;

namespace Loopmoji.Platform;

/// <summary>
/// One running game: its objects, behaviours, scenes, clock, random generator, input,
/// physics, the game's state objects (<see cref="State{T}"/>) and the services it was made
/// with (<see cref="WorldServices"/>). Nothing of it is shared with another world.
/// <see cref="Step"/> runs one frame in this order:
/// <list type="number">
/// <item>this world is entered (<see cref="Enter"/>): the static helpers (<c>GameTime</c>,
/// <c>GameInput</c>, <c>Scene</c>, <c>Settings</c>, …) reach it on this thread until the step
/// ends, and then the world entered before it again;</item>
/// <item>input and time: every step is exactly <see cref="GameClock.StepSeconds"/> of real time;</item>
/// <item>in a replay, the recorded games-service completions of this step; then service
/// callbacks (the dispatcher);</item>
/// <item>physics steps, whose contacts call <see cref="Behaviour.OnContact"/>, even on a
/// behaviour whose first-frame step has not run yet;</item>
/// <item>first-frame steps;</item>
/// <item>canvas fitting to the screen, then UI clicks (button handlers), then the keyboard
/// and pad focus (<see cref="FocusScope"/>), which takes the keys it uses;</item>
/// <item>frame steps, then animators;</item>
/// <item>end of frame: destroy requests, then a requested scene load.</item>
/// </list>
/// Drawing is the host's, after the step. Two worlds may run on two threads at once, or in
/// turn on one: each step enters its own world. Making a world enters nothing; a creation
/// step or a scene built outside a step enters its world for as long as it runs.
/// <para>
/// Nothing from outside reaches the world's logic except the input snapshot of each step and
/// what passes through <see cref="Inputs"/> (advertising readiness, games-service completions,
/// save files and settings the game reads; the window's size comes in the snapshot). A
/// recording of those, with the snapshot a run starts from, replays the run exactly; a new
/// way in from outside must go through <see cref="Inputs"/> too.
/// </para>
/// </summary>
public sealed partial class World
{
    // The world entered on this thread (a step, a scope): what the static helpers resolve through.
    [ThreadStatic]
    private static World? current;

    private readonly List<GameObject> objects = [];
    private readonly List<Behaviour> behaviours = [];
    private readonly List<Behaviour> pendingStart = [];
    private readonly List<Behaviour> awakeQueue = [];
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<SceneDefinition> scenes = [];
    private readonly List<Behaviour> startBatch = [];
    private int building;
    private long nextObjectId;
    private long nextBehaviourIndex;
    private SceneDefinition? pendingScene;
    private readonly List<GameObject> destroyed = [];
    private readonly UiEvents uiEvents = new();
    private readonly UiFocus focus = new();

    internal InputSnapshot input;

    public World(ulong seed = 1, WorldServices? services = null)
    {
        Random = new RandomSource(seed);
        Services = services ?? new WorldServices();
        Inputs = new WorldInputs(this);
    }

    /// <summary>The world entered on this thread; never another thread's.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running on this thread.");

    internal static World? OnThisThread => current;

    /// <summary>Makes this world the one the static helpers reach on this thread until the scope ends, as a step does.</summary>
    public WorldScope Enter()
    {
        var previous = current;
        current = this;
        return new WorldScope(previous);
    }

    internal static void Leave(World? previous) => current = previous;

    public GameClock Clock { get; } = new();

    public RandomSource Random { get; }

    public PhysicsWorld Physics { get; } = new();

    public WorldServices Services { get; }

    /// <summary>What reaches the logic from outside, live or from a recording.</summary>
    public WorldInputs Inputs { get; }

    public MainThreadDispatcher Dispatcher => Services.Dispatcher;

    public IAudioDevice Audio
    {
        get => Services.Audio;
        set => Services.Audio = value;
    }

    /// <summary>Every clip started in this world, by name.</summary>
    public SoundTally SoundsPlayed { get; } = new();

    /// <summary>Window size in pixels; the UI is letterboxed into it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    /// <summary>The player's interface scale (1 to 2), from this world's stored settings: a replay lays its screens out as they were played.</summary>
    public float InterfaceScale => DeviceSettings.ScaleOf(Services.Settings);

    /// <summary>The game asked to end (its Quit button); the host stops after this frame.</summary>
    public bool QuitRequested { get; set; }

    public ref readonly InputSnapshot Input => ref input;

    /// <summary>The control drawn with the focus ring, while the keyboard or pad has been used.</summary>
    public UiButton? FocusedControl => focus.Visible;

    public string ActiveSceneName { get; private set; } = "";

    public int ActiveSceneIndex { get; private set; } = -1;

    public IReadOnlyList<GameObject> Objects => objects;

    public int LiveObjectCount => objects.Count;

    /// <summary>Runs one frame of game logic, one fixed step of time.</summary>
    public void Step(in InputSnapshot frameInput)
    {
        using var scope = Enter();
        input = frameInput;
        Clock.Advance();
        Inputs.BeginStep();
        Dispatcher.RunPending();
        Physics.Advance(Clock.DeltaTime);
        RunStarts();
        FitCanvases();
        uiEvents.Process(this, ref input);
        focus.Process(this, ref input);
        RunUpdates();
        EndOfFrame();
        Inputs.EndStep();
    }

    internal long NextObjectId() => ++nextObjectId;

    /// <summary>The numbering of objects and behaviours, for a run's snapshot.</summary>
    internal (long Objects, long Behaviours) Numbering
    {
        get => (nextObjectId, nextBehaviourIndex);
        set => (nextObjectId, nextBehaviourIndex) = value;
    }

    /// <summary>Poses every root canvas for the window; the host calls it before drawing too, for a scene loaded at the end of the step or a game held under an overlay.</summary>
    public void FitCanvases() => FitCanvases(ScreenSize);

    /// <summary>Poses every root canvas for a screen of <paramref name="screen"/> pixels (a watched run drawn in part of the window).</summary>
    public void FitCanvases(Vector2 screen)
    {
        foreach (var canvas in canvases)
        {
            if (canvas.Transform.Parent is null)
                canvas.Fit(screen, InterfaceScale);
        }
    }

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(name, this);
        List(obj);
        if (parent is not null)
            obj.Transform.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    /// <summary>Builds objects whose behaviours wake together once <paramref name="build"/> returns.</summary>
    public void Build(Action build)
    {
        building++;
        try
        {
            build();
        }
        finally
        {
            building--;
        }
        if (building == 0)
            FlushAwake();
    }

    internal void OnComponentAdded(Component component)
    {
        switch (component)
        {
            case Behaviour behaviour:
                behaviour.createdFrame = Clock.FrameCount;
                behaviour.creationIndex = ++nextBehaviourIndex;
                behaviours.Add(behaviour);
                pendingStart.Add(behaviour);
                awakeQueue.Add(behaviour);
                if (building == 0)
                    FlushAwake();
                break;
            default:
                Physics.OnComponentAdded(component);
                Track(component, add: true);
                break;
        }
    }

    /// <summary>A behaviour restored from a snapshot: its creation and first-frame steps ran in the world it came from.</summary>
    internal Behaviour AddStarted(GameObject obj, Type type)
    {
        var behaviour = (Behaviour)Activator.CreateInstance(type)!;
        behaviour.awoken = true;
        behaviour.started = true;
        obj.Attach(behaviour);
        pendingStart.Remove(behaviour);
        return behaviour;
    }

    /// <summary>Takes a template-built tree into this world (the last step of a clone).</summary>
    internal void Adopt(GameObject root)
    {
        building++;
        try
        {
            AdoptTree(root);
        }
        finally
        {
            building--;
        }
        if (building == 0)
            FlushAwake();
    }

    private void AdoptTree(GameObject obj)
    {
        obj.World = this;
        obj.Id = NextObjectId();
        List(obj);
        foreach (var component in obj.components)
        {
            if (component is not Transform)
                OnComponentAdded(component);
        }
        foreach (var child in obj.Transform.children)
            AdoptTree(child.GameObject);
    }

    private void FlushAwake()
    {
        if (awakeQueue.Count == 0)
            return;
        // A creation step may run outside a step (a scene built at start-up, a test's object): it too reaches this world.
        using var scope = Enter();
        for (var i = 0; i < awakeQueue.Count; i++)
        {
            var behaviour = awakeQueue[i];
            if (behaviour.awoken || behaviour.GameObject.IsDestroyed)
                continue;
            behaviour.awoken = true;
            behaviour.Awake();
        }
        awakeQueue.Clear();
    }

    public GameObject? Find(string name)
    {
        foreach (var obj in objects)
        {
            if (obj.Name == name && obj.ActiveInHierarchy)
                return obj;
        }
        return null;
    }

    /// <summary>Asks for an object (and its children) to go at the end of the frame. Empty or gone: nothing.</summary>
    public void Destroy(GameObject? obj)
    {
        if (!obj.IsAlive() || obj.destroyRequested || obj.World != this)
            return;
        obj.destroyRequested = true;
        destroyQueue.Add(obj);
    }

    private void RunStarts()
    {
        // Only behaviours that existed before this frame start now; parents before children.
        startBatch.Clear();
        var frame = Clock.FrameCount;
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var behaviour = pendingStart[i];
            if (behaviour.createdFrame < frame && behaviour.GameObject.ActiveInHierarchy && !behaviour.GameObject.IsDestroyed)
                startBatch.Add(behaviour);
        }
        if (startBatch.Count == 0)
            return;
        startBatch.Sort(StartOrder.Instance);
        foreach (var behaviour in startBatch)
        {
            behaviour.started = true;
            pendingStart.Remove(behaviour);
        }
        foreach (var behaviour in startBatch)
        {
            if (!behaviour.GameObject.IsDestroyed)
                behaviour.Start();
        }
        startBatch.Clear();
    }

    private void RunUpdates()
    {
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = behaviours[i];
            if (behaviour.started && !behaviour.GameObject.IsDestroyed && behaviour.GameObject.ActiveInHierarchy)
                behaviour.Update();
        }
        AdvanceAnimators(Clock.DeltaTime);
    }

    private void EndOfFrame()
    {
        if (DrainDestroyQueue())
            Compact();
        if (pendingScene is not null)
            RunSceneLoad();
    }

    /// <summary>Carries out the destroy requests, also those that removal steps make; true when any was.</summary>
    private bool DrainDestroyQueue()
    {
        var removed = false;
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            DestroyTree(destroyQueue[i]);
            removed = true;
        }
        destroyQueue.Clear();
        return removed;
    }

    private void DestroyTree(GameObject obj)
    {
        if (obj.IsDestroyed)
            return;
        foreach (var component in obj.components)
        {
            if (component is Behaviour { awoken: true, destroyedCalled: false } behaviour)
            {
                behaviour.destroyedCalled = true;
                behaviour.OnDestroy();
            }
        }
        destroyed.Add(obj);
        obj.IsDestroyed = true;
        if (obj.pool is not null)
            released.Add(obj);
        obj.Transform.DetachForDestroy();
        while (obj.Transform.children.Count > 0)
        {
            var child = obj.Transform.children[^1].GameObject;
            DestroyTree(child);
        }
    }

    /// <summary>Takes what was destroyed out of the lists that hold it; the rest of each list is not read.</summary>
    private void Compact()
    {
        foreach (var obj in destroyed)
        {
            Unlist(obj);
            foreach (var component in obj.components)
                Unregister(component);
        }
        destroyed.Clear();
        ReturnReleased();
    }

    private sealed class StartOrder : IComparer<Behaviour>
    {
        public static readonly StartOrder Instance = new();

        public int Compare(Behaviour? x, Behaviour? y)
        {
            var depth = Depth(x!.Transform).CompareTo(Depth(y!.Transform));
            return depth != 0 ? depth : x.creationIndex.CompareTo(y.creationIndex);
        }

        private static int Depth(Transform t)
        {
            var depth = 0;
            for (var p = t.Parent; p is not null; p = p.Parent)
                depth++;
            return depth;
        }
    }
}
