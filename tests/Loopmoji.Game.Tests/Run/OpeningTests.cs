/*
 * Covers the way from the menu into play, and what scene loading keeps or leaves empty. The tests
 * set GameScript.startGame as the play button's effect, step the harness and wait for
 * GameScript.beginGame. These flags are static, so each test builds a fresh harness and brings it
 * to the state it needs before setting them.
 */
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Run;

public class OpeningTests
{
    [Fact]
    public void Play_flies_the_camera_in_and_begins_the_run_in_a_fixed_number_of_frames()
    {
        using var game = new GameHarness();
        game.ToMenu();
        Assert.Equal(SceneNames.Game, game.World.ActiveSceneName);
        Assert.False(GameScript.beginGame);

        GameScript.startGame = true;
        // A frame moves the camera 9 / 60 = 0.15 units, and 9.8 / 0.15 = 65.3, so it arrives in
        // the 66th. The 600 is only an upper limit.
        var frames = game.StepUntil(() => GameScript.beginGame, 600);

        // 9.8 units at 9 units per second of 1/60 s frames.
        Assert.Equal(66, frames);
        Assert.False(GameScript.startGame);
        Assert.Equal(0.045f, PlayerScript.speed);
        Assert.Null(game.World.Find("Canvas"));
        Assert.NotNull(game.World.Find("InGameCanvas (Clone)"));
    }

    [Fact]
    public void A_camera_at_exactly_minus_10_2_in_single_precision_has_arrived()
    {
        using var game = new GameHarness();
        game.ToMenu();
        var camera = game.World.FindWithTag("MainCamera")!;
        camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10.2f);
        // In single precision -10.2 is about -10.1999998, just above the double, so a comparison
        // in double precision counts it as arrived.
        Assert.True((double)-10.2f > -10.2);

        GameScript.startGame = true;
        // With time stopped the camera can't be carried further, so the position set above alone
        // decides.
        GameTime.TimeScale = 0;
        game.Step();

        Assert.True(GameScript.beginGame);
    }

    [Fact]
    public void Music_survives_a_reload_of_the_game_scene()
    {
        using var game = new GameHarness();
        game.ToMenu();
        var audio = game.Find("Audio");

        game.World.LoadScene(SceneNames.Game);
        game.Step(2);

        // The very same object must be found, not a new one of the same name.
        Assert.Same(audio, game.Find("Audio"));
        Assert.True(audio.IsAlive());
        Assert.Equal(SceneNames.Game, game.World.ActiveSceneName);
    }

    [Fact]
    public void A_missing_customisation_template_leaves_the_reference_empty()
    {
        using var game = new GameHarness();
        // The game scene registers its templates when it is built, at the end of the first frame.
        game.Step();
        Resources.ClearTemplates();
        // With no template to find, the step must still go through without throwing.
        game.Step();
        Assert.Null(GameScript.custCanv);
    }
}
