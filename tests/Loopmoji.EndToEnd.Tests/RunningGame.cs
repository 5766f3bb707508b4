using System.Diagnostics;
using System.Globalization;

namespace Loopmoji.EndToEnd.Tests;

/// <summary>The real program in a window, driven with xdotool and photographed with ImageMagick.</summary>
public sealed class RunningGame : IDisposable
{
    /// <summary>
    /// The size is not passed to the program. Callers use it to map scene positions to clicks, so
    /// it has to match the window the game opens.
    /// </summary>
    public const int Width = 1280;
    public const int Height = 720;

    private const double KeyPatience = 40;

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

    /// <summary>Types text as a keyboard would, letters beyond the keyboard's own included.</summary>
    public void Type(string text) => Tool("xdotool", "type", "--delay", "250", text);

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
        // The button events name no window and land wherever the pointer is, so the move comes
        // first.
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
            // Multiplying before dividing keeps the steps exact to the pixel and ends on the
            // target: from 900 to 380 the first step gives 848, the tenth 380.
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

    /// <summary>How many pixels of a PNG lie within a few percent of <paramref name="hex"/> (such as "#1F3B63").</summary>
    public static int PixelsOf(string file, string hex)
    {
        var mean = Tool("convert", file, "-alpha", "off", "-fuzz", "4%", "-transparent", hex, "-alpha", "extract", "-format", "%[fx:(1-mean)*w*h]", "info:");
        return (int)double.Parse(mean.Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>Presses the key and waits for the line to appear once more than it had.</summary>
    public void KeyUntil(string key, string line)
    {
        var before = Count(line);
        Key(key);
        Assert.True(WaitFor(() => Count(line) > before, KeyPatience), $"{key} did not bring \"{line}\":\n{LogText()}");
    }

    /// <summary>Presses Tab until the game logs the focus on <paramref name="control"/>; fails after a lap.</summary>
    public void TabTo(string control)
    {
        var line = "Focus on " + control;
        for (var i = 0; i < 16; i++)
        {
            var before = Count("Focus on ");
            Key("Tab");
            Assert.True(WaitFor(() => Count("Focus on ") > before, KeyPatience), "Tab moved no focus:\n" + LogText());
            if (LogText().Split('\n').LastOrDefault(l => l.Contains("Focus on ", StringComparison.Ordinal))?.TrimEnd().EndsWith(line, StringComparison.Ordinal) == true)
                return;
        }
        Assert.Fail($"Tab never reached {control}:\n{LogText()}");
    }

    public int Count(string line) =>
        LogText().Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));

    /// <summary>How many pixels of a region of a PNG are a strong red (an apple's, not the game's orange).</summary>
    public static int RedPixels(string file, (int X, int Y, int Width, int Height) region)
    {
        var crop = FormattableString.Invariant($"{region.Width}x{region.Height}+{region.X}+{region.Y}");
        var count = Tool("convert", file, "-crop", crop, "+repage", "-alpha", "off", "-fx", "(r>0.75&&g<0.4&&b<0.45)?1:0", "-colorspace", "Gray", "-format", "%[fx:mean*w*h]", "info:");
        return (int)double.Parse(count.Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>Every line the game logged so far.</summary>
    public string LogText()
    {
        // The folder may not exist yet while the game starts; empty text lets a polling caller
        // carry on.
        var folder = Path.Combine(DataDir, "logs");
        return Directory.Exists(folder)
            ? string.Join('\n', Directory.GetFiles(folder).Select(f => File.ReadAllText(f)))
            : "";
    }

    /// <summary>
    /// Searches the whole log, so a line from earlier in the session satisfies it at once. To wait
    /// for a repeat, compare counts through WaitFor.
    /// </summary>
    public bool WaitForLog(string line, double seconds) => WaitFor(() => LogText().Contains(line, StringComparison.Ordinal), seconds);

    /// <summary>
    /// Checks about every 100 ms and returns false once the time is up; with zero seconds the
    /// condition is not checked at all.
    /// </summary>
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
            // Kill does not wait for the process to end, and the caller deletes the data folder
            // next.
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
        // A failed tool throws with its error text, so a lost click or picture stops the test at
        // that step.
        if (tool.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {tool.StandardError.ReadToEnd()}");
        return output;
    }
}
