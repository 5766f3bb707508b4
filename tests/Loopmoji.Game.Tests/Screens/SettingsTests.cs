/*
 * Drives the settings screen as a player would, with pointer clicks, keys and typed text, then
 * compares what the labels show with what the settings store holds. Each test builds its own
 * GameHarness and reaches the screen from the menu or from a paused run. The click or key is
 * usually followed by a step, so that the world has run before labels and objects are read.
 * Settings, SettingsScript, PlayerScript and GameScript are read as statics, so a harness must
 * exist before they are touched.
 */
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Screens;

/// <summary>The settings screen from the menu and the pause panel, the menu's quit and the pause panel's restart and menu.</summary>
public class SettingsTests
{
    private static void OpenFromMenu(GameHarness game)
    {
        game.ToMenu();
        game.Click(game.Find("SettingsBut"));
        game.Step();
    }

    /// <summary>Turns the pages of a grown screen until the named control shows.</summary>
    private static void TurnTo(GameHarness game, string name)
    {
        // With three pages at most two turns are needed, so the bound of three only stops an
        // endless loop when the name exists on no page. At a scale where every row fits, the
        // control is found at once and PageTurn, which is then absent, is not looked up.
        for (var i = 0; i < 3 && game.World.Find(name) is null; i++)
        {
            game.Click(game.Find("PageTurn"));
            game.Step();
        }
    }

    /// <summary>
    /// The run has to have begun before the pause button is pressed. The button's Click is called
    /// directly, so this helper does not depend on where the pointer would land.
    /// </summary>
    private static void Pause(GameHarness game)
    {
        game.BeginRun();
        game.Step();
        game.Button("PauseBut").Click();
        game.Step();
    }

    [Fact]
    public void Every_control_changes_its_stored_setting_and_the_screen_shows_it_and_the_file_keeps_it()
    {
        using var game = new GameHarness();
        OpenFromMenu(game);
        // Save takes no path, so the store is pointed at this file before any control is pressed;
        // the same path is read back at the end.
        Settings.Load(Path.Combine(game.DataDir, "settings.json"));

        game.Click(game.Find("MusicUp"));
        game.Click(game.Find("EffectsDown"));
        game.Click(game.Find("EffectsDown"));
        game.Click(game.Find("FullscreenSwitch"));
        game.Click(game.Find("MotionSwitch"));
        game.Click(game.Find("AdsSwitch"));
        game.Click(game.Find("GhostSwitch"));
        game.Step();

        // One press up gives 90 and two presses down give 60, which fits a common start of 80 and
        // steps of 10. Each switch is pressed once, so On here means it began as Off, and the
        // reverse.
        Assert.Equal("90", game.Text("MusicValue"));
        Assert.Equal("60", game.Text("EffectsValue"));
        Assert.Equal(("On", "On", "Off", "Off"), (game.Text("FullscreenSwitchLabel"), game.Text("MotionSwitchLabel"), game.Text("AdsSwitchLabel"), game.Text("GhostSwitchLabel")));
        // The screen grows at the first press and keeps the scale's row in view for the second.
        game.Click(game.Find("ScaleUp"));
        game.Step();
        game.Click(game.Find("ScaleUp"));
        game.Step();
        Assert.Equal("150%", game.Text("ScaleValue"));
        Settings.Save();
        var file = File.ReadAllText(Path.Combine(game.DataDir, "settings.json"));
        // The match is on raw text, so the single space after each colon counts, and switches are
        // expected as 1 or 0 rather than true or false.
        foreach (var kept in new[] { "\"musicVolume\": 90", "\"effectsVolume\": 60", "\"fullscreen\": 1", "\"reducedMotion\": 1", "\"adsEnabled\": 0", "\"dailyGhost\": 0", "\"interfaceScale\": 150" })
            Assert.Contains(kept, file, StringComparison.Ordinal);
        Assert.True(PlaySettings.Now.ReducedMotion);
        Assert.False(PlaySettings.Now.AdsEnabled);
    }

    /// <summary>
    /// Starts away from a whole step show that the result is clamped: music at 5 goes down to 0 and
    /// not below. The scale moves by 25, so 130 becomes 105, while 200 up and 100 down stay where
    /// they are. Larger scales split the screen into pages, hence TurnTo before the click.
    /// </summary>
    [Theory]
    [InlineData("MusicUp", DeviceSettings.MusicVolumeKey, 100, 100)]
    [InlineData("MusicDown", DeviceSettings.MusicVolumeKey, 0, 0)]
    [InlineData("MusicDown", DeviceSettings.MusicVolumeKey, 5, 0)]
    [InlineData("ScaleUp", DeviceSettings.InterfaceScaleKey, 200, 200)]
    [InlineData("ScaleDown", DeviceSettings.InterfaceScaleKey, 100, 100)]
    [InlineData("ScaleDown", DeviceSettings.InterfaceScaleKey, 130, 105)]
    public void Volumes_stay_between_0_and_100_and_the_interface_scale_between_100_and_200(string button, string key, int start, int expected)
    {
        using var game = new GameHarness();
        OpenFromMenu(game);
        Settings.SetInt(key, start);
        game.Step();
        TurnTo(game, button);

        game.Click(game.Find(button));

        Assert.Equal(expected, Settings.GetInt(key));
    }

    [Fact]
    public void The_keys_reach_the_scale_and_the_menu_under_the_screen_grows_at_once()
    {
        using var game = new GameHarness();
        OpenFromMenu(game);
        var menu = game.Find("Canvas").Transform.LocalScale.X;

        // Nothing may be focused at first, which the null-conditional covers. The bound of 40 ends
        // the walk if Tab never reaches the button, and the scale assertion below then fails.
        for (var i = 0; i < 40 && game.World.FocusedControl?.GameObject.Name != "ScaleUp"; i++)
            game.Press(Key.Tab);
        game.Press(Key.Enter);
        game.Step();

        Assert.Equal(125, DeviceSettings.InterfaceScale);
        Assert.Equal("125%", game.Text("ScaleValue"));
        // Grown, the card holds the page of the scale's row, whose button keeps the focus.
        Assert.Equal("ScaleUp", game.World.FocusedControl?.GameObject.Name);
        // Focus is not moved between the two presses, so reaching 150 proves that the rebuilt page
        // still routes Enter to the same button.
        game.Press(Key.Enter);
        Assert.Equal(150, DeviceSettings.InterfaceScale);
        Assert.True(game.Find("Canvas").Transform.LocalScale.X > menu, "the menu keeps its size");
    }

    [Fact]
    public void Grown_the_card_holds_one_page_of_rows_and_its_button_turns_through_all_three()
    {
        using var game = new GameHarness();
        game.World.Services.Settings.SetInt(DeviceSettings.InterfaceScaleKey, 200);
        game.ToMenu();
        // Drawn before its first step, the screen already holds one page.
        var early = game.World.Clone(SettingsPanel.Template);
        Assert.Null(game.World.Find("GhostSwitch"));
        game.World.Destroy(early);
        OpenFromMenu(game);
        var shown = new List<string>();
        // Four rounds for three pages: the last one shows that turning past page 3 wraps to page
        // 1. One row name stands for each page, so a row appearing on two pages would show up in
        // the joined text.
        for (var page = 0; page < 4; page++)
        {
            var rows = new[] { "MusicUp", "GhostSwitch", "JumpBinding" }.Where(name => game.World.Find(name) is not null);
            shown.Add($"{game.Text("PageTurnLabel")}: {string.Join(' ', rows)}");
            game.Click(game.Find("PageTurn"));
            game.Step();
        }

        Assert.Equal(["Page 1 of 3: MusicUp", "Page 2 of 3: GhostSwitch", "Page 3 of 3: JumpBinding", "Page 1 of 3: MusicUp"], shown);
        // Going back to 100 while the screen is open must remove the pager and bring the rows of
        // all three pages back together.
        game.World.Services.Settings.SetInt(DeviceSettings.InterfaceScaleKey, 100);
        game.Step(2);
        Assert.Null(game.World.Find("PageTurn"));
        Assert.All(new[] { "MusicUp", "GhostSwitch", "JumpBinding" }, name => Assert.NotNull(game.World.Find(name)));
    }

    [Fact]
    public void The_old_single_volume_is_where_both_volumes_start()
    {
        using var game = new GameHarness();
        // Only the old key is written, so both newer volumes have to fall back to it.
        Settings.SetInt(DeviceSettings.OldVolumeKey, 30);

        Assert.Equal((30, 30), (DeviceSettings.MusicVolume, DeviceSettings.EffectsVolume));
    }

    [Fact]
    public void The_screen_covers_the_menu_so_a_press_on_a_menu_button_under_it_does_nothing_and_back_closes_it()
    {
        using var game = new GameHarness();
        OpenFromMenu(game);

        game.Click(game.Find("CustBut"));
        game.Step();
        Assert.Null(game.World.Find("CustCan (Clone)"));

        game.Click(game.Find("SettingsDone"));
        game.Step();
        Assert.False(SettingsScript.IsOpen);
        // The same kind of press that was swallowed above now reaches the menu, which shows the
        // cover is really gone and not merely flagged as closed.
        game.Click(game.Find("PlBut"));
        Assert.True(GameScript.startGame);
    }

    [Fact]
    public void Esc_over_the_pause_panel_closes_the_settings_and_leaves_the_run_paused()
    {
        using var game = new GameHarness();
        Pause(game);
        game.Click(game.Find("PauseSettings"));
        game.Step();
        Assert.True(SettingsScript.IsOpen);

        // One Escape must close one layer only. If the pause panel also acted on this press, the
        // run would resume behind the closing screen; the second press is the one that resumes it.
        game.Press(Key.Escape);
        game.Step();

        Assert.False(SettingsScript.IsOpen);
        Assert.True(PlayerScript.pause);
        Assert.Equal(0, GameTime.TimeScale);
        game.Press(Key.Escape);
        Assert.False(PlayerScript.pause);
    }

    [Theory]
    [InlineData("PauseRestart", true)]
    [InlineData("PauseMenu", false)]
    public void Restart_begins_a_new_run_at_once_and_menu_waits_at_the_menu(string button, bool runs)
    {
        using var game = new GameHarness();
        Pause(game);
        // Score and act are made non-zero first, otherwise the zero checks below would pass
        // without any reset.
        GameScript.score = 7;
        PlayerScript.act = 1;

        game.Click(game.Find(button));
        game.Step(3);

        Assert.False(PlayerScript.pause);
        Assert.Equal(1, GameTime.TimeScale);
        Assert.Equal(0, GameScript.score);
        Assert.Equal(0, PlayerScript.act);
        Assert.NotNull(game.World.Find("PlBut"));
        Assert.Equal(runs, GameScript.startGame);
        if (runs)
            game.StepUntil(() => GameScript.beginGame, 600);
    }

    [Fact]
    public void Quit_ends_the_game_after_the_frame()
    {
        using var game = new GameHarness();
        game.ToMenu();

        game.Click(game.Find("QuitBut"));

        Assert.True(game.World.QuitRequested);
    }

    /// <summary>Typing as the window hands it over: once per drawn frame, which may run two steps.</summary>
    private static void Type(GameHarness game, string text, int erased = 0)
    {
        // The text is set once and two steps follow, so the game has to consume it in the first;
        // read twice, "Anx" would become "AnxAnx".
        TypedText.Now.Characters = text;
        TypedText.Now.Erased = erased;
        game.Step(2);
    }

    [Fact]
    public void A_typed_name_is_kept_with_enter_and_shown_and_the_games_service_hears_of_it()
    {
        using var game = new GameHarness();
        OpenFromMenu(game);
        var service = game.FakeGamesService();

        game.Click(game.Find("PlayerEdit"));
        Type(game, "Anx");
        // The erase applies before the new characters: "Anx" loses its x and gains n, giving
        // "Ann". In the other order the result would be "Anx". The bar in the label is there only
        // while the name is being edited.
        Type(game, "n", erased: 1);
        Assert.Equal("Ann|", game.Text("PlayerEditLabel"));
        game.Press(Key.Enter);
        game.Step();

        Assert.Equal("Ann", Settings.GetText(Platform.Services.PlayerNames.SettingKey));
        Assert.Equal("Ann", game.Text("PlayerEditLabel"));
        Assert.Equal(["rename Ann"], service.Calls);
        Assert.True(SettingsScript.IsOpen);
    }

    /// <summary>
    /// Two ways to keep the old name: Enter on a refused name, which logs one line, and Escape on
    /// an acceptable one, which drops the edit and logs nothing.
    /// </summary>
    [Theory]
    [InlineData("<script>", true)]
    [InlineData("Ann", false)]
    public void A_bad_name_or_esc_leaves_the_name_as_it_was_and_the_screen_open(string typed, bool enter)
    {
        using var game = new GameHarness();
        OpenFromMenu(game);
        Settings.SetText(Platform.Services.PlayerNames.SettingKey, "Old");

        game.Click(game.Find("PlayerEdit"));
        Type(game, typed);
        game.Press(enter ? Key.Enter : Key.Escape);
        game.Step();

        Assert.Equal("Old", Settings.GetText(Platform.Services.PlayerNames.SettingKey));
        Assert.Equal("Old", game.Text("PlayerEditLabel"));
        Assert.True(SettingsScript.IsOpen);
        Assert.Equal(enter ? 1 : 0, game.Logs.Lines.Count(l => l.Line.StartsWith("A leaderboard name is", StringComparison.Ordinal)));
    }
}
