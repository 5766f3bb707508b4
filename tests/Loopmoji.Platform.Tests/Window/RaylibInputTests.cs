/*
 * Opens a real raylib window and lets xdotool, run as a separate process, type and click in it
 * while the test pumps frames. The input snapshot of each frame goes into a list, and once the
 * driver has exited the list is searched for the key tap, the press, the held frames and the
 * release.
 */
using System.Diagnostics;
using System.Numerics;
using Loopmoji.Platform.Backends.Raylib;

namespace Loopmoji.Platform.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class RaylibInputTests
{
    private const string Title = "Loopmoji input test";

    [WindowFact(Driven = true)]
    public void Quick_key_tap_and_mouse_press_reach_the_snapshot_with_a_bottom_left_origin()
    {
        using var backend = new RaylibBackend(new RaylibBackendOptions { Title = Title, Size = (1280, 720), FixedStep = true });
        // One xdotool run: find the window, focus it, tap space (down and up within one frame), press and release the mouse.
        using var driver = Process.Start(new ProcessStartInfo(XvfbDisplay.XdotoolPath!)
        {
            ArgumentList =
            {
                "search", "--sync", "--name", $"^{Title}$",
                "windowfocus", "--sync", "%1",
                "keydown", "--delay", "0", "space",
                "keyup", "--delay", "0", "space",
                "mousemove", "--window", "%1", "200", "500",
                "sleep", "0.2",
                "mousedown", "1",
                "sleep", "0.2",
                "mouseup", "1",
            },
        })!;
        var frames = new List<InputSnapshot>();
        var clock = Stopwatch.StartNew();
        var afterDriver = 0;
        // Ten more frames are read after the driver exits, so the release and the frame behind it
        // are in the list. The ten-second cap ends the loop if xdotool hangs waiting for the
        // window.
        while (clock.Elapsed < TimeSpan.FromSeconds(10) && afterDriver < 10)
        {
            Assert.True(backend.BeginFrame(out var input, out _));
            frames.Add(input);
            backend.EndFrame();
            // Slow frames make the tap's press and release land in one frame, where only raylib's key queue sees it.
            Thread.Sleep(100);
            if (driver.HasExited)
                afterDriver++;
        }
        // ExitCode throws while the process still runs, so a timeout fails here.
        Assert.Equal(0, driver.ExitCode);

        Assert.Contains(frames, f => f.IsKeyDown(Key.Space));
        var down = frames.FindIndex(f => f.PointerDown);
        var up = frames.FindIndex(f => f.PointerUp);
        Assert.True(down >= 0 && up > down, $"press at frame {down}, release at frame {up}");
        // xdotool counts y from the top and the snapshot from the bottom: 500 down in a 720-high
        // window is 220 up.
        Assert.Equal(new Vector2(200, 720 - 500), frames[down].PointerPosition);
        Assert.Equal((1, TouchPhase.Began), (frames[down].TouchCount, frames[down].TouchPhase));
        Assert.All(frames[(down + 1)..up], f => Assert.True(f.PointerHeld && f.TouchCount == 1 && f.TouchPhase == TouchPhase.Stationary));
        Assert.Equal((1, TouchPhase.Ended), (frames[up].TouchCount, frames[up].TouchPhase));
        Assert.Equal(0, frames[up + 1].TouchCount);
    }
}
