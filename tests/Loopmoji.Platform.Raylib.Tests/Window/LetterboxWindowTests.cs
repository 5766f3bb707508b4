using System.Diagnostics;
using System.Numerics;
using Loopmoji.Platform.Backends.Raylib;
using Loopmoji.Tests.Support;

namespace Loopmoji.Platform.Raylib.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class LetterboxWindowTests
{
    /// <summary>
    /// Also the pattern xdotool searches for, between ^ and $, so it must stay free of characters
    /// special to regular expressions.
    /// </summary>
    private const string Title = "Loopmoji letterbox test";
    private static readonly (byte, byte, byte) Black = (0, 0, 0);
    private static readonly (byte, byte, byte) Green = (0, 255, 0);

    [PhotographedWindowFact]
    public void The_window_shows_the_frame_in_its_letterbox_and_nothing_on_the_bars()
    {
        var folder = Directory.CreateTempSubdirectory("loopmoji-letterbox-").FullName;
        try
        {
            // A landscape window wider than tall but not 16:9, and a portrait one.
            foreach (var (width, height, box) in new[] { (800, 600, new Letterbox(0, 75, 800, 450)), (405, 720, new Letterbox(0, 246, 405, 228)) })
            {
                var shot = Path.Combine(folder, $"{width}x{height}.png");
                Photograph(width, height, shot);
                var picture = TestPng.Read(shot);

                Assert.Equal((width, height), (picture.Width, picture.Height));
                // The counts are exact, so one blended or shifted pixel fails the test: at 800×600
                // the frame must hold 800 × 450 = 360000 pure green pixels.
                Assert.Equal(box.Width * box.Height, picture.Count(box.X, box.Y, box.X + box.Width, box.Y + box.Height, Green));
                Assert.Equal(width * box.Y, picture.Count(0, 0, width, box.Y, Black));
                // The bar below is what the upper bar and the box leave: 600 - 75 - 450 = 75 rows,
                // or 720 - 246 - 228 = 246 for the portrait window.
                Assert.Equal(width * (height - box.Y - box.Height), picture.Count(0, box.Y + box.Height, width, height, Black));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A frame whose camera clears to magenta and whose canvas holds a green backdrop half
    /// as large again as the reference, as the overlays' backdrops are: it covers the
    /// letterbox and would spill onto the bars if the scissor let it.
    /// </summary>
    private static void Photograph(int width, int height, string file)
    {
        var world = new World();
        // The window reads the pictures of the world entered as it opens.
        using var entered = world.Enter();
        using var backend = new RaylibBackend(new RaylibBackendOptions { Title = Title, Size = (width, height), FixedStep = true });
        world.Audio = backend.Audio;
        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().BackgroundColor = new Color(1, 0, 1);
        camera.Transform.LocalPosition = new Vector3(0, 0, -10.2f);
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var backdrop = world.CreateObject("Backdrop", canvas.Transform);
        backdrop.AddComponent<UiRect>().Size = Canvas.ReferenceSize * 1.5f;
        backdrop.AddComponent<UiImage>().Color = new Color(0, 1, 0);
        var host = new GameHost(world, backend);
        // Frames keep coming until the window is mapped and has shown one.
        using var search = Start(XvfbDisplay.XdotoolPath!, "search", "--sync", "--onlyvisible", "--name", $"^{Title}$");
        var clock = Stopwatch.StartNew();
        while (!search.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10))
            Assert.True(host.RunFrame());
        if (!search.HasExited)
        {
            search.Kill();
            Assert.Fail("The window never became visible");
        }
        Assert.True(host.RunFrame());
        var window = Finish(search).Split('\n')[0];
        using var import = Start(XvfbDisplay.ImportPath!, "-window", window, "-depth", "8", $"PNG24:{file}");
        Finish(import);
    }

    /// <summary>
    /// Both outputs are redirected, so a caller that wants the result must go through Finish, which
    /// drains them.
    /// </summary>
    private static Process Start(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        return Process.Start(start)!;
    }

    private static string Finish(Process process)
    {
        // Errors are read in the background while the output is read here. Reading one after the
        // other could hang, with the program blocked on a full pipe that nobody is emptying.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{process.StartInfo.FileName} failed ({process.ExitCode}): {errors.Result}");
        return output.Trim();
    }
}
