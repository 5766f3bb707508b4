using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Loopmoji.Server.Tests.Support;

/// <summary>
/// The built server as its own process: a copy of its program folder in a temp folder, started
/// from another working folder, so what it reads comes from where it would in a deployment.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private const int LinesKept = 40;

    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();

    private ServerProcess(Process process, string workingFolder)
    {
        this.process = process;
        WorkingFolder = workingFolder;
    }

    public string WorkingFolder { get; }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>The last lines the process wrote, for a failing test's message.</summary>
    public string LastLines => string.Join('\n', lines);

    /// <summary>The server's build output, beside this test's build of the same configuration.</summary>
    public static string BuiltProgramFolder()
    {
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = testOutput.Parent!.Name;
        var root = testOutput;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Loopmoji.slnx")))
            root = root.Parent;
        return Path.Combine(root!.FullName, "server", "bin", configuration, testOutput.Name);
    }

    /// <summary>A copy of the program folder whose appsettings.json has <paramref name="settings"/> merged over the built one's.</summary>
    public static string CopyProgram(IDictionary<string, string> settings)
    {
        var copy = Directory.CreateTempSubdirectory("loopmoji-program-").FullName;
        var source = BuiltProgramFolder();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var appsettings = Path.Combine(copy, "appsettings.json");
        var json = JsonNode.Parse(File.ReadAllText(appsettings))!.AsObject();
        foreach (var (path, value) in settings)
        {
            var node = json;
            var parts = path.Split(':');
            foreach (var part in parts[..^1])
                node = (node[part] ??= new JsonObject()).AsObject();
            node[parts[^1]] = value;
        }
        File.WriteAllText(appsettings, json.ToJsonString());
        return copy;
    }

    /// <summary>Starts the program in <paramref name="programFolder"/> from a fresh working folder of its own.</summary>
    public static ServerProcess Start(string programFolder, IReadOnlyList<string> args, IDictionary<string, string>? environment = null)
    {
        var workingFolder = Directory.CreateTempSubdirectory("loopmoji-cwd-").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(programFolder, "loopmoji-server.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // Only what the test names reaches the server's configuration.
        foreach (var inherited in new[] { "ASPNETCORE_URLS", "DOTNET_URLS", "URLS", "ASPNETCORE_ENVIRONMENT", "DOTNET_ENVIRONMENT" })
            start.Environment.Remove(inherited);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        // A killed node's temporary folders (a worker's replays) go with its working folder.
        start.Environment["TMPDIR"] = workingFolder;
        var server = new ServerProcess(Process.Start(start)!, workingFolder);
        server.process.OutputDataReceived += (_, line) => server.Keep(line.Data);
        server.process.ErrorDataReceived += (_, line) => server.Keep(line.Data);
        server.process.BeginOutputReadLine();
        server.process.BeginErrorReadLine();
        return server;
    }

    private void Keep(string? line)
    {
        if (line is null)
            return;
        lines.Enqueue(line);
        while (lines.Count > LinesKept)
            lines.TryDequeue(out _);
    }

    /// <summary>Polls <paramref name="url"/> until it answers 200, the process ends or the time is up.</summary>
    public async Task<bool> AnswersAsync(string url, TimeSpan within)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within && !process.HasExited)
        {
            try
            {
                using var response = await http.GetAsync(url);
                if (response.IsSuccessStatusCode)
                    return true;
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }
            await Task.Delay(100);
        }
        return false;
    }

    /// <summary>Ends the process at once, as kill -9 would.</summary>
    public void Kill()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    /// <summary>Ends the process and removes its working folder.</summary>
    public void Dispose()
    {
        Kill();
        process.Dispose();
        Directory.Delete(WorkingFolder, recursive: true);
    }
}
