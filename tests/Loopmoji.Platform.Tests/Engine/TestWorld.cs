/*
 * Builds a world for engine tests and keeps it entered on the calling thread, so static helpers
 * such as GameTime reach it from construction until Dispose. Tests spawn objects with probes, call
 * Step to run frames with default or given input, then read the world or Probe.Journal. That
 * journal is static and each new instance clears it, so it holds nothing from before the latest
 * construction.
 */
using System.Numerics;

namespace Loopmoji.Platform.Tests.Engine;

/// <summary>An empty world with fixed 1/60 s frames, entered on this thread until it is disposed.</summary>
public sealed class TestWorld : IDisposable
{
    private readonly WorldScope entered;

    public const double Frame = 1.0 / 60.0;

    public TestWorld(ulong seed = 1)
    {
        Probe.Journal.Clear();
        Log.ToConsole = false;
        World = new World(seed);
        entered = World.Enter();
    }

    public World World { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            World.Step(default);
    }

    public void Step(InputSnapshot input) => World.Step(input);

    public (GameObject Obj, Probe Probe) Spawn(string label, Transform? parent = null)
    {
        var obj = World.CreateObject(label, parent);
        var probe = obj.AddComponent<Probe>();
        probe.Label = label;
        return (obj, probe);
    }

    public static GameObject Box(World world, string name, Vector2 position, Vector2 size, bool body)
    {
        var obj = world.CreateObject(name);
        obj.Transform.LocalPosition = new Vector3(position, 0);
        if (body)
            obj.AddComponent<Body2D>();
        obj.AddComponent<BoxCollider2D>().Size = size;
        obj.AddComponent<Probe>().Label = name;
        return obj;
    }

    public void Dispose() => entered.Dispose();
}
