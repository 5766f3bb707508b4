/*
 * Checks the main menu: the stored best score, the animations, the buttons and the mute state.
 * Most tests call ToMenu on a fresh harness and then step a counted number of frames. ToMenu has
 * already run one animation step, so the expected values count one frame more than the test steps
 * itself. Tests that need a score file on disk first create the harness with start: false, write
 * the file and only then call GameScenes.Start.
 */
using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;
using Loopmoji.Platform.Serialization;

namespace Loopmoji.Game.Tests.Screens;

public class MenuTests
{
    private static readonly string[] PulsedControls = ["LeadBut", "AudioBut", "CustBut", "AcBut", "PlTxt"];

    /// <summary>
    /// Takes the alpha of the image, or that of the text when the control has no image; a control
    /// with neither throws.
    /// </summary>
    private static float Alpha(GameHarness game, string name) =>
        game.Find(name).GetComponent<UiImage>()?.Color.a ?? game.Find(name).GetComponent<UiText>()!.Color.a;

    [Fact]
    public void A_fresh_install_shows_a_best_of_0()
    {
        using var game = new GameHarness();
        game.ToMenu();
        Assert.Equal("0", game.Text("HighTxt"));
    }

    [Fact]
    public void The_stored_best_is_shown()
    {
        // With start: false the scenes are not yet running, so 37 is stored before the menu is
        // built.
        using var game = new GameHarness(start: false);
        SaveLoadScript.SaveScore(37);
        GameScenes.Start(game.World);
        game.ToMenu();
        Assert.Equal("37", game.Text("HighTxt"));
    }

    [Fact]
    public void A_score_file_holding_another_record_shows_0()
    {
        using var game = new GameHarness(start: false);
        // The file holds an encoded record, but of another class and with a text member, so the
        // menu has to fall back to 0 instead of failing on it.
        File.WriteAllBytes(game.DataDir + "/player.darqu", SingleMemberRecord.Encode(
            "Loopmoji.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", "Skin", "spr", "a"));
        GameScenes.Start(game.World);
        game.ToMenu();
        Assert.Equal("0", game.Text("HighTxt"));
    }

    [Fact]
    public void The_pulse_falls_for_125_frames_to_0_125_then_rises_for_126_to_1_007_with_no_clamp()
    {
        using var game = new GameHarness();
        game.ToMenu();
        // The menu's first frame step ran in the second frame.
        Assert.Equal(1 - 0.007f, Alpha(game, "LeadBut"), 5);

        // With the step from ToMenu this makes 125 falls of 0.007: 1 - 0.875 = 0.125.
        game.Step(124);
        foreach (var control in PulsedControls)
            Assert.Equal(0.125f, Alpha(game, control), 4);

        // 126 rises of 0.007 add 0.882 to 0.125 and give 1.007. The pulse turns only after it has
        // passed 1, so the overshoot is visible for a frame.
        game.Step(126);
        foreach (var control in PulsedControls)
            Assert.Equal(1.007f, Alpha(game, control), 4);

        game.Step();
        Assert.Equal(1.0f, Alpha(game, "LeadBut"), 4);
    }

    [Fact]
    public void The_title_turns_and_grows_for_104_frames_then_turns_back()
    {
        using var game = new GameHarness();
        game.ToMenu();
        var title = game.Find("Title").Transform;
        // 103 steps and the one from ToMenu make 104, which gives a turn of 4.16 degrees and a
        // scale of 1.0624 in X and Y.
        game.Step(103);

        Assert.Equal(104 * 0.04f, GameMath.AngleZ(title.LocalRotation), 3);
        Assert.Equal(1 + (104 * 0.0006f), title.LocalScale.X, 4);
        Assert.Equal(1 + (104 * 0.0006f), title.LocalScale.Y, 4);
        Assert.Equal(1, title.LocalScale.Z);

        game.Step();
        Assert.Equal(103 * 0.04f, GameMath.AngleZ(title.LocalRotation), 3);
    }

    [Fact]
    public void Play_slides_the_nine_elements_out_and_pressing_it_again_changes_nothing()
    {
        using var game = new GameHarness();
        game.ToMenu();
        var menu = game.Find("Canvas").GetComponent<MenuScript>()!;
        // This array and the steps below it are matched by index, so an element added or moved in
        // one must be added or moved in the other.
        UiRect?[] elements = [menu.but, menu.title, menu.lead, menu.abut, menu.prvEm, menu.audiob, menu.txt, menu.custBut, menu.plTxt];
        (float X, float Y)[] steps = [(0, -20), (0, 20), (-20, -20), (-20, -20), (-20, -20), (20, -20), (-20, 20), (20, 20), (0, -20)];
        var start = elements.Select(e => e!.Transform.Position).ToArray();

        game.Click(game.Find("PlBut"));
        Assert.True(GameScript.startGame);
        game.Step(10);
        // This click lands in mid slide; it must neither start the slide over nor take back
        // startGame.
        game.Click(game.Find("PlBut"));

        // The slide began in the frame of the first release: 1 + 10 + 2 steps.
        Assert.True(GameScript.startGame);
        Assert.False(GameScript.beginGame);
        for (var i = 0; i < elements.Length; i++)
        {
            // Length and direction are checked apart. A straight mover covers 13 * 20 = 260, a
            // diagonal one about 367.7, and the dot product above 0.995 allows a deviation of
            // about 5.7 degrees.
            var moved = elements[i]!.Transform.Position - start[i];
            var step = new Vector3(steps[i].X, steps[i].Y, 0);
            Assert.Equal(13 * step.Length(), moved.Length(), 2);
            // Each moves along its own axes; only the title's are turned, by its sway of a few degrees.
            Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(step)) > 0.995f, $"element {i} moved {moved}");
        }
        // The slide takes 66 steps in all and 13 are spent, so the run must begin after exactly 53
        // more; a second click that restarted it would make this count larger.
        Assert.Equal(66 - 13, game.StepUntil(() => GameScript.beginGame, 600));
    }

    [Fact]
    public void Muting_survives_a_restart_and_the_music_stays_paused_until_unmuted()
    {
        using var game = new GameHarness();
        game.ToMenu();
        var music = game.Find("Audio").GetComponent<AudioSource>()!;
        // The music is started by hand, so that muting has a playing source to pause.
        music.Play();
        Assert.Equal("Audio", game.Find("AudioBut").GetComponent<UiImage>()!.Sprite?.Name);

        game.Click(game.Find("AudioFace"));
        Assert.False(InitialScript.one);
        Assert.True(music.IsPaused);
        Assert.Equal("AudioMut", game.Find("AudioBut").GetComponent<UiImage>()!.Sprite?.Name);

        game.BeginRun();
        game.Die();
        game.Step();
        // The panel's Back is called directly, without a click, to get from the dead run to the
        // menu.
        game.Find("GameOver (Clone)").GetComponent<GameOverScript>()!.Back();
        game.Step(2);

        Assert.Equal("AudioMut", game.Find("AudioBut").GetComponent<UiImage>()!.Sprite?.Name);
        // This is the source fetched before the run, so the same AudioSource has to carry its
        // pause through the run and back to the menu.
        Assert.True(music.IsPaused);
        Assert.False(music.IsPlaying);

        game.Click(game.Find("AudioFace"));
        Assert.True(InitialScript.one);
        Assert.True(music.IsPlaying);
        Assert.Equal("Audio", game.Find("AudioBut").GetComponent<UiImage>()!.Sprite?.Name);
    }

    [Theory]
    [InlineData("LeadFace", "leaderboard view Tq4Hv2-na7PDKBMSAQ")]
    [InlineData("AcFace", "achievements view")]
    public void The_service_buttons_open_the_games_service_views(string button, string call)
    {
        using var game = new GameHarness();
        game.ToMenu();
        // The recorder goes in after the menu is up, and the whole list is compared, so the click
        // must cause this one call and no other.
        var service = game.FakeGamesService();

        game.Click(game.Find(button));

        Assert.Equal([call], service.Calls);
    }

    [Fact]
    public void Customise_clones_the_screen_template_and_does_nothing_without_one()
    {
        using var game = new GameHarness();
        game.ToMenu();
        var screen = GameScript.custCanv!;
        // The template is taken away while the menu is open: the click must then do nothing, and
        // work again once the template is back, without a new menu. Its name is read from the
        // local, as the static is null by then.
        GameScript.custCanv = null;
        game.Click(game.Find("CustFace"));
        Assert.Null(game.World.Find(screen.Name + " (Clone)"));

        GameScript.custCanv = screen;
        game.Click(game.Find("CustFace"));
        Assert.NotNull(game.World.Find(screen.Name + " (Clone)"));
    }

    [Fact]
    public void The_menu_canvas_is_the_one_the_run_controller_removes()
    {
        using var game = new GameHarness();
        game.ToMenu();
        Assert.Same(game.Find("Canvas"), game.Find("Main Camera").GetComponent<GameScript>()!.canvas);
        Assert.Equal("AudioBut", game.Find("AudioBut").Tag);
    }

    [Fact]
    public void The_play_button_breathes_up_for_32_frames_then_down_for_63()
    {
        using var game = new GameHarness();
        game.ToMenu();
        var play = game.Find("PlBut").Transform;
        // 31 steps and the one from ToMenu grow Y by 32 * 0.003 to 1.096.
        game.Step(31);
        Assert.Equal(1.096f, play.LocalScale.Y, 4);

        // 63 steps down take off 0.189 and end at 0.907; the step after that rises again to 0.910.
        // X stays at 1 throughout.
        game.Step(63);
        Assert.Equal(1.096f - 0.189f, play.LocalScale.Y, 4);
        Assert.Equal(1, play.LocalScale.X);

        game.Step();
        Assert.Equal(1.096f - 0.186f, play.LocalScale.Y, 4);
    }

    [Fact]
    public void The_menu_emoji_follows_the_player_skin()
    {
        using var game = new GameHarness();
        game.ToMenu();
        // The player may not exist while the menu shows, so one is created if needed and its
        // renderer put in the static where the menu looks for the skin.
        var player = game.World.Find("Player") ?? game.World.CreateObject("Player");
        PlayerScript.sr = player.GetComponent<SpriteRenderer>() ?? player.AddComponent<SpriteRenderer>();
        PlayerScript.sr.Sprite = Resources.LoadSprite("DCust/d8");

        game.Step();

        Assert.Same(PlayerScript.sr.Sprite, game.Find("PrvEm").GetComponent<UiImage>()!.Sprite);
    }
}
