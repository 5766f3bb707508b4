/*
 * Drives a real window with xdotool and checks the input snapshots the backend hands to the game.
 * Each test opens a backend, gives Drive a list of xdotool commands and gets back one snapshot per
 * frame, in order. Positions sent to xdotool count from the top of the window, those in the
 * snapshots from the bottom. Key bindings belong to the world that the constructor enters, so a
 * test changes them there before it opens its window.
 */
using System.Diagnostics;
using System.Numerics;
using Loopmoji.Platform.Backends.Raylib;
using Loopmoji.Tests.Support;

namespace Loopmoji.Platform.Raylib.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class RaylibInputTests : IDisposable
{
    // The backend keeps the window size in the settings of the world entered on this thread.
    private readonly World world = new();
    /// <summary>
    /// Held for the whole test and left in Dispose; xUnit makes a new instance, and so a new world,
    /// for each test.
    /// </summary>
    private readonly WorldScope entered;

    public RaylibInputTests() => entered = world.Enter();

    public void Dispose() => entered.Dispose();

    /// <summary>
    /// Drive searches for the window by this exact title, so every backend here must be opened with
    /// it.
    /// </summary>
    private const string Title = "Loopmoji input test";

    [WindowFact(Driven = true)]
    public void Quick_key_tap_and_mouse_press_reach_the_snapshot_with_a_bottom_left_origin()
    {
        using var backend = new RaylibBackend(new RaylibBackendOptions { Title = Title, Size = (1280, 720), FixedStep = true });

        // xdotool's %1 stands for the first window its search found. The pauses of 0.2 seconds are
        // longer than a frame of about 0.1, so press and release fall in different frames, while
        // the key's two events follow each other at once.
        var frames = Drive(
            backend,
            "windowfocus", "--sync", "%1",
            "keydown", "--delay", "0", "space",
            "keyup", "--delay", "0", "space",
            "mousemove", "--window", "%1", "200", "500",
            "sleep", "0.2",
            "mousedown", "1",
            "sleep", "0.2",
            "mouseup", "1");

        Assert.Contains(frames, f => f.IsKeyDown(Key.Space));
        var down = frames.FindIndex(f => f.PointerDown);
        var up = frames.FindIndex(f => f.PointerUp);
        // The release needs a frame after it, as the last check reads frames[up + 1].
        Assert.True(down >= 0 && up > down && up + 1 < frames.Count, $"press at frame {down}, release at frame {up} of {frames.Count}");
        // 500 from the top of a window 720 high is 220 from the bottom.
        Assert.Equal(new Vector2(200, 720 - 500), frames[down].PointerPosition);
        Assert.Equal((1, TouchPhase.Began), (frames[down].TouchCount, frames[down].TouchPhase));
        // The range leaves out both the press and the release: the frames between them must report
        // a held touch that does not move.
        Assert.All(frames[(down + 1)..up], f => Assert.True(f.PointerHeld && f.TouchCount == 1 && f.TouchPhase == TouchPhase.Stationary));
        Assert.Equal((1, TouchPhase.Ended), (frames[up].TouchCount, frames[up].TouchPhase));
        Assert.Equal(0, frames[up + 1].TouchCount);
    }

    [WindowFact(Driven = true)]
    public void A_click_whose_press_and_release_fall_in_one_frame_is_one_press_and_one_release()
    {
        using var backend = new RaylibBackend(new RaylibBackendOptions { Title = Title, Size = (1280, 720), FixedStep = true });

        // The pause between the clicks spans several frames; without it both could fall in one
        // frame and be counted once.
        var frames = Drive(
            backend,
            "windowfocus", "--sync", "%1",
            "mousemove", "--window", "%1", "300", "400",
            // The raw-event listener may still be subscribing on a loaded machine.
            "sleep", "1",
            "click", "1",
            "sleep", "0.3",
            "click", "1");

        Assert.Equal(2, frames.Count(f => f.PointerDown));
        Assert.Equal(2, frames.Count(f => f.PointerUp));
        Assert.All(frames.Where(f => f.PointerDown), f => Assert.Equal(new Vector2(300, 720 - 400), f.PointerPosition));
    }

    /// <summary>Alt+Enter however its keys fall on the frames; Ctrl+Space; and Enter alone, which still counts.</summary>
    [WindowTheory(Driven = true)]
    [InlineData("within one frame", "key --delay 0 alt+Return", 1, false)]
    [InlineData("over several frames", "keydown alt sleep 0.25 keydown Return sleep 0.25 keyup Return sleep 0.25 keyup alt", 1, false)]
    [InlineData("Alt let go first", "keydown alt sleep 0.25 keydown Return sleep 0.25 keyup alt sleep 0.25 keyup Return", 1, false)]
    [InlineData("other modifier", "key --delay 0 ctrl+space key --delay 0 super+Return", 0, false)]
    [InlineData("no modifier", "key --delay 0 Return", 0, true)]
    public void A_key_pressed_with_a_modifier_never_reaches_the_game_and_Alt_Enter_flips_full_screen(string _, string keys, int flips, bool enterReachesGame)
    {
        using var backend = new RaylibBackend(new RaylibBackendOptions { Title = Title, Size = (1280, 720), FixedStep = true });
        // Only a change from this value is checked, so the test does not depend on how the setting
        // starts out.
        var fullscreenBefore = DeviceSettings.Fullscreen;

        // The words of the case become separate xdotool arguments, placed after the focus and a
        // pause that lets it settle.
        var frames = Drive(backend, ["windowfocus", "--sync", "%1", "sleep", "0.3", .. keys.Split(' ')]);

        Assert.Equal(enterReachesGame, frames.Any(f => f.IsKeyDown(Key.Enter)));
        Assert.DoesNotContain(frames, f => f.IsKeyDown(Key.Space));
        // An odd number of flips must leave the setting changed, an even number must leave it as
        // it was.
        Assert.Equal(flips % 2 == 1, DeviceSettings.Fullscreen != fullscreenBefore);
    }

    [WindowFact(Driven = true)]
    public void A_remapped_jump_key_jumps_and_the_old_one_does_not()
    {
        // The game goes on asking for Key.Space; the binding decides which physical key sets it.
        // So J must show up as Key.Space, and the real space bar must not.
        world.Services.Bindings.SetKey(BoundAction.Jump, "J");
        using var backend = new RaylibBackend(new RaylibBackendOptions { Title = Title, Size = (1280, 720), FixedStep = true });

        var afterSpace = Drive(backend, "windowfocus", "--sync", "%1", "sleep", "0.3", "key", "--delay", "0", "space");
        var afterJ = Drive(backend, "windowfocus", "--sync", "%1", "sleep", "0.3", "key", "--delay", "0", "j");

        Assert.DoesNotContain(afterSpace, f => f.IsKeyDown(Key.Space));
        Assert.Single(afterJ, f => f.IsKeyDown(Key.Space));
    }

    [WindowFact(Driven = true)]
    public void The_next_key_while_choosing_becomes_the_action_s_and_reaches_nothing_else()
    {
        // Puts the bindings into listening mode before any key arrives, so the first K is taken as
        // the choice and the second is used as the Pause key.
        world.Services.Bindings.Listen(BoundAction.Pause);
        using var backend = new RaylibBackend(new RaylibBackendOptions { Title = Title, Size = (1280, 720), FixedStep = true });

        var frames = Drive(backend, "windowfocus", "--sync", "%1", "sleep", "0.3", "key", "--delay", "0", "k", "sleep", "0.5", "key", "--delay", "0", "k");

        Assert.Equal("K", world.Services.Bindings.Key(BoundAction.Pause));
        Assert.Null(world.Services.Bindings.Listening);
        // The game sees Pause as Key.P. Exactly one such frame proves that the choosing press was
        // swallowed, as two presses were sent.
        Assert.Single(frames, f => f.IsKeyDown(Key.P));
    }

    [WindowFact(Driven = true)]
    public void Resized_window_is_laid_out_at_its_new_size_and_remembered()
    {
        using var backend = new RaylibBackend(new RaylibBackendOptions { Title = Title, Size = (1280, 720), FixedStep = true });

        Drive(backend, "windowsize", "%1", "1000", "600");

        // The frame is the window's 16:9 letterbox; the window's own size is what is remembered.
        Assert.Equal(new Vector2(1000, 562), backend.Renderer.ScreenSize);
        // The height of 562 above comes from 1000 * 9 / 16 = 562.5, while the settings keep the
        // full 600.
        Assert.Equal((1000, 600), (Settings.GetInt(RaylibBackend.WidthSetting), Settings.GetInt(RaylibBackend.HeightSetting)));
    }

    /// <summary>
    /// Runs frames while one xdotool run finds the window and carries out the commands, and
    /// for a second after. Frames are slow so that a quick tap's press and release land in
    /// one frame, where only raylib's key queue sees them.
    /// </summary>
    private static List<InputSnapshot> Drive(RaylibBackend backend, params string[] commands)
    {
        // The search comes first in the same run, so the commands after it can refer to the window
        // it found. With --sync it waits until the window exists.
        var start = new ProcessStartInfo(XvfbDisplay.XdotoolPath!) { ArgumentList = { "search", "--sync", "--name", $"^{Title}$" } };
        foreach (var command in commands)
            start.ArgumentList.Add(command);
        using var driver = Process.Start(start)!;
        var frames = new List<InputSnapshot>();
        var clock = Stopwatch.StartNew();
        var framesAfter = 0;
        // The loop must keep running frames while xdotool works, because the window handles its
        // events in them. Ten seconds is the limit for the whole run, including the ten frames
        // after the commands.
        while (clock.Elapsed < TimeSpan.FromSeconds(10) && framesAfter < 10)
        {
            Assert.True(backend.BeginFrame(out var input, out _));
            frames.Add(input);
            backend.EndFrame();
            Thread.Sleep(100);
            if (driver.HasExited)
                framesAfter++;
        }
        // Checked before the exit code, which cannot be read from a process that is still running.
        Assert.True(driver.HasExited, "xdotool did not finish");
        Assert.Equal(0, driver.ExitCode);
        return frames;
    }
}
