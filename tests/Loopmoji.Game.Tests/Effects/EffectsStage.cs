using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Effects;

/// <summary>
/// The game scene at the menu, with the run controller and its camera at hand and a bare
/// stand-in for the emoji's transform that the tests place and turn themselves.
/// </summary>
public sealed class EffectsStage : IDisposable
{
    public EffectsStage()
    {
        Game.ToMenu();
        var camera = Game.World.FindWithTag("MainCamera")!;
        Controller = camera.GetComponent<GameScript>()!;
        Camera = camera.GetComponent<Camera>()!;
        Emoji = Game.World.CreateObject("Emoji stand-in").Transform;
        Emoji.LocalScale = new Vector3(EmojiScale, EmojiScale, 1);
        Controller.playerTrans = Emoji;
    }

    /// <summary>The emoji's drawn size; what rides on it scales with it.</summary>
    public const float EmojiScale = PlayerRig.Scale;

    public GameHarness Game { get; } = new();

    public GameScript Controller { get; }

    public Camera Camera { get; }

    public Transform CameraTransform => Camera.Transform;

    public Transform Emoji { get; }

    /// <summary>A pick-up as the player's contact step makes it: the effect flag and the request.</summary>
    public void PickUp(ref bool effect)
    {
        effect = true;
        GameScript.itemOk = true;
    }

    public void PickUpGun()
    {
        GameScript.gunOk = true;
        GameScript.gone = true;
        GameScript.itemOk = true;
    }

    public void PickUpFlashlight()
    {
        GameScript.flashlightOk = true;
        GameScript.gone = true;
        GameScript.itemOk = true;
    }

    public void SetZone(int leg)
    {
        PlayerScript.z1 = leg == 1;
        PlayerScript.z2 = leg == 2;
        PlayerScript.z3 = leg == 3;
        PlayerScript.z4 = leg == 4;
    }

    public IEnumerable<GameObject> Tagged(string tag) => Game.World.Objects.Where(o => o.Tag == tag && !o.IsDestroyed);

    public IEnumerable<GameObject> Named(string name) => Game.World.Objects.Where(o => o.Name == name && !o.IsDestroyed);

    /// <summary>Where a world point lands on the screen plane of the camera (x/z, y/z of its view).</summary>
    public Vector2 Project(Vector3 point)
    {
        var t = CameraTransform;
        var d = point - t.Position;
        var depth = Vector3.Dot(d, t.Forward);
        return new Vector2(Vector3.Dot(d, t.Right) / depth, Vector3.Dot(d, t.Up) / depth);
    }

    public void Dispose() => Game.Dispose();
}
