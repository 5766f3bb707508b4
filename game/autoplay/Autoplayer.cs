using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Autoplay;

/// <summary>
/// The built-in player (attract mode, soak and benchmark load). It reads only what a person
/// sees — objects on the screen — and answers with a person's inputs: taps and clicks.
/// </summary>
public sealed class Autoplayer(ulong seed) : IInputFeed
{
    private readonly RandomSource random = new(seed ^ 0xA5A5_5A5A_1234_4321UL);
    private Vector2? releaseAt;

    public void Fill(World world, ref InputSnapshot input)
    {
        if (releaseAt is { } position)
        {
            input.PointerUp = true;
            input.PointerPosition = position;
            releaseAt = null;
            return;
        }
        if (!GameScript.startGame && !GameScript.beginGame)
            Click(world, "PlBut", ref input);
    }

    /// <summary>Presses a visible button this frame and releases it in the next.</summary>
    private void Click(World world, string name, ref InputSnapshot input)
    {
        var target = world.Find(name);
        if (target?.GetComponent<UiButton>() is not { Enabled: true } || random.Range(0, 20) != 0)
            return;
        var p = target.Transform.Position;
        var position = new Vector2(p.X, p.Y);
        input.PointerDown = true;
        input.PointerHeld = true;
        input.PointerPosition = position;
        releaseAt = position;
    }
}
