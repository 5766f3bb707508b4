using System.Diagnostics;
using System.Globalization;

namespace Loopmoji.EndToEnd.Tests;

/// <summary>The real program in a window, driven with xdotool and photographed with ImageMagick.</summary>
public sealed class RunningGame : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly Process process;
    private readonly string windowId;

    public RunningGame(string dataDir, params string[] options)
    {
        DataDir = dataDir;
        // No advertisement cards unless the test chose its settings: a restart would otherwise cover the menu for three seconds, half of the time.
        var settings = Path.Combine(dataDir, "settings.json");
        if (!File.Exists(settings))
            File.WriteAllText(settings, "{ \"adsEnabled\": 0 }");
        var program = Path.Combine(AppContext.BaseDirectory, "loopmoji.dll");
        process = Process.Start(new ProcessStartInfo("dotnet", [program, "--data-dir", dataDir, .. options])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        windowId = Tool("xdotool", "search", "--sync", "--onlyvisible", "--name", "^Loopmoji ").Split('\n')[0].Trim();
        Tool("xdotool", "windowfocus", "--sync", windowId);
    }

    public string DataDir { get; }

    public bool Exited => process.HasExited;

    public void Wait(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    public void Key(string key)
    {
        Tool("xdotool", "keydown", "--window", windowId, key);
        Thread.Sleep(60);
        Tool("xdotool", "keyup", "--window", windowId, key);
    }

    /// <summary>Types text as the keyboard would, to the focused window.</summary>
    public void Type(string text) => Tool("xdotool", "type", "--delay", "80", text);

    /// <summary>The window's place and size as the window manager tells them.</summary>
    public string Geometry() => Tool("xdotool", "getwindowgeometry", windowId).Trim();

    /// <summary>A chord such as "alt+Return", pressed and released at once as the keyboard sends it, to the focused window.</summary>
    public void Chord(string keys) => Tool("xdotool", "key", "--delay", "0", keys);

    /// <summary>Whether the window covers the whole screen.</summary>
    public bool FullScreen()
    {
        var geometry = Tool("xdotool", "getwindowgeometry", windowId);
        var screen = Tool("xdotool", "getdisplaygeometry").Trim().Replace(' ', 'x');
        return geometry.Contains("Geometry: " + screen, StringComparison.Ordinal);
    }

    public void Click((int X, int Y) at)
    {
        MoveTo(at);
        Tool("xdotool", "mousedown", "1");
        Thread.Sleep(80);
        Tool("xdotool", "mouseup", "1");
    }

    /// <summary>Presses at one point, moves to another in small steps, and lets go.</summary>
    public void Drag((int X, int Y) from, (int X, int Y) to)
    {
        MoveTo(from);
        Tool("xdotool", "mousedown", "1");
        for (var i = 1; i <= 10; i++)
        {
            Thread.Sleep(30);
            MoveTo((from.X + ((to.X - from.X) * i / 10), from.Y + ((to.Y - from.Y) * i / 10)));
        }
        Thread.Sleep(60);
        Tool("xdotool", "mouseup", "1");
    }

    /// <summary>Saves the window as a PNG and returns its mean brightness in [0, 1].</summary>
    public double Screenshot(string file)
    {
        Tool("import", "-window", windowId, file);
        var mean = Tool("convert", file, "-colorspace", "Gray", "-format", "%[fx:mean]", "info:");
        return double.Parse(mean.Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>Every line the game logged so far.</summary>
    public string LogText()
    {
        var folder = Path.Combine(DataDir, "logs");
        return Directory.Exists(folder)
            ? string.Join('\n', Directory.GetFiles(folder).Select(f => File.ReadAllText(f)))
            : "";
    }

    public bool WaitForLog(string line, double seconds) => WaitFor(() => LogText().Contains(line, StringComparison.Ordinal), seconds);

    public bool WaitFor(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
                return true;
            Thread.Sleep(100);
        }
        return false;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
        process.Dispose();
    }

    private void MoveTo((int X, int Y) at) =>
        Tool("xdotool", "mousemove", "--window", windowId, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture));

    private static string Tool(string program, params string[] args)
    {
        using var tool = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = tool.StandardOutput.ReadToEnd();
        tool.WaitForExit();
        if (tool.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {tool.StandardError.ReadToEnd()}");
        return output;
    }
}
