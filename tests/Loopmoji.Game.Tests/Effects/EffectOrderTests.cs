/*
 * Raises several effect flags at once on an EffectsStage, requests an item and steps the game to
 * see which effect wins. The camera test tells the winner by how the camera has moved or turned,
 * the attachment test by the clone found in the world. Each row leaves out the winner of the row
 * before, so the rows together check the whole order.
 */
using System.Numerics;

namespace Loopmoji.Game.Tests.Effects;

/// <summary>With several effects raised at once, the first of each kind runs: the lollipop, beer, ice cream, doughnut; the gun, then the lantern.</summary>
public class EffectOrderTests
{
    /// <summary>
    /// Turns a flag's name into its field, since attribute data can hold strings but not fields. A
    /// name not listed raises nothing.
    /// </summary>
    private static void Raise(RunState run, string flag)
    {
        switch (flag)
        {
            case "loliOk":
                run.loliOk = true;
                break;
            case "beerOk":
                run.beerOk = true;
                break;
            case "iceOk":
                run.iceOk = true;
                break;
            case "donnutOk":
                run.donnutOk = true;
                break;
            case "gunOk":
                run.gunOk = true;
                break;
            case "flashlightOk":
                run.flashlightOk = true;
                break;
        }
    }

    /// <summary>What a second of the effect leaves on the camera: a shake moves it in x and y, the others turn it about one axis.</summary>
    private static string Seen(Vector3 moved, Quaternion turned) =>
        MathF.Abs(turned.Z) > 1e-3f ? "roll"
        : MathF.Abs(turned.X) > 1e-3f ? "pitch"
        : MathF.Abs(turned.Y) > 1e-3f ? "yaw"
        : moved.X != 0 || moved.Y != 0 ? "shake"
        : "nothing";

    [Theory]
    [InlineData("shake", new[] { "loliOk", "beerOk", "iceOk", "donnutOk" })]
    [InlineData("roll", new[] { "beerOk", "iceOk", "donnutOk" })]
    [InlineData("pitch", new[] { "iceOk", "donnutOk" })]
    [InlineData("yaw", new[] { "donnutOk" })]
    public void The_first_raised_camera_effect_is_the_one_seen(string seen, string[] raised)
    {
        using var stage = new EffectsStage();
        // Taken before anything is raised, so the difference at the end is the effect's own
        // movement.
        var home = stage.CameraTransform.Position;
        foreach (var flag in raised)
            Raise(stage.Game.Run, flag);
        // The request comes after the flags, so they are all up when the next step handles it.
        GameScript.itemOk = true;

        stage.Game.Step(60);

        Assert.Equal(seen, Seen(stage.CameraTransform.Position - home, stage.CameraTransform.Rotation));
    }

    [Theory]
    [InlineData("Gun (Clone)", new[] { "gunOk", "flashlightOk" })]
    [InlineData("Lantern (Clone)", new[] { "flashlightOk" })]
    public void The_first_raised_attachment_is_the_one_placed(string placed, string[] raised)
    {
        using var stage = new EffectsStage();
        stage.SetZone(1);
        foreach (var flag in raised)
            Raise(stage.Game.Run, flag);
        // An attachment is requested with gone as well as itemOk, as in the stage's own gun and
        // flashlight pick-ups; the camera effects set itemOk alone.
        GameScript.gone = true;
        GameScript.itemOk = true;

        stage.Game.Step();

        Assert.Single(stage.Named(placed));
        // Counts guns and lanterns together, so a lantern placed beside the winning gun would fail
        // here.
        Assert.Single(stage.Game.World.Objects, o => o.Name is "Gun (Clone)" or "Lantern (Clone)" && !o.IsDestroyed);
    }
}
