using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Field;

/// <summary>
/// The field without the menu: the run controller, the spawn points and templates, and
/// either the real emoji or a bare marker tagged "Player" whose place and zone flags the
/// test sets itself. Without spawning the run controller is switched off. The first frame
/// steps have run when it is made.
/// </summary>
public sealed class FieldBench : IDisposable
{
    private readonly GameHarness harness;

    public FieldBench(bool realPlayer = true, bool spawning = true, ulong seed = 1, Action? beforeFirstFrame = null)
    {
        harness = new GameHarness(seed, start: false);
        var world = harness.World;
        GameSceneContext? scene = null;
        world.Build(() =>
        {
            world.CreateObject("Audio");
            world.CreateObject("CloudSpawner");
            scene = CameraRig.Build(world);
            Game = scene.Game;
            scene.Camera.ActiveSelf = spawning;
            SpawnPoints.Build(scene);
            if (realPlayer)
            {
                PlayerRig.Build(scene);
            }
            else
            {
                var marker = world.CreateObject("Player");
                marker.Tag = "Player";
            }
            scene.Game.walker1 = ZombieTemplates.Walker;
            scene.Game.walker2 = ZombieTemplates.Zombie;
            ItemTemplates.Build(scene);
        });
        Player = world.FindWithTag("Player")!;
        beforeFirstFrame?.Invoke();
        harness.Step();
    }

    public GameHarness Harness => harness;

    public World World => harness.World;

    public GameScript Game { get; private set; } = null!;

    public GameObject Player { get; }

    public void Step(int frames = 1) => harness.Step(frames);

    public void Tap() => harness.Tap();

    public int StepUntil(Func<bool> condition, int maxFrames = 10_000) => harness.StepUntil(condition, maxFrames);

    /// <summary>Puts the emoji on a leg (1 top … 4 left) at a place, standing still unless given a speed.</summary>
    public void PlacePlayer(int leg, Vector2 at, float speed = 0)
    {
        Player.Transform.Position = new Vector3(at, 0);
        PlayerScript.first = leg == 1;
        PlayerScript.second = leg <= 2;
        PlayerScript.third = leg <= 3;
        PlayerScript.speed = speed;
        GameScript.beginGame = true;
    }

    /// <summary>Clones a template under a spawn point, moved by an offset as the run controller does.</summary>
    public GameObject Spawn(GameObject template, Transform point, Vector2 offset = default)
    {
        var clone = World.Clone(template, point);
        var p = clone.Transform.Position;
        clone.Transform.Position = new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z);
        return clone;
    }

    public int Count(string tag)
    {
        var n = 0;
        foreach (var obj in World.Objects)
        {
            if (obj.Tag == tag && !obj.IsDestroyed)
                n++;
        }
        return n;
    }

    public void Dispose() => harness.Dispose();
}
