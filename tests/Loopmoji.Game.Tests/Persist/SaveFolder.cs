using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Persist;

/// <summary>
/// A fresh, empty data folder for one test, in a world of its own (so a swapped save seam
/// ends with the test), with the log lines the test's thread wrote meanwhile (tests running
/// beside it log too).
/// </summary>
internal sealed class SaveFolder : IDisposable, ILogListener
{
    private readonly string root;
    private readonly List<(LogLevel Level, string Line)> lines = [];
    private readonly WorldScope entered;
    private readonly int thread = Environment.CurrentManagedThreadId;

    public SaveFolder()
    {
        root = Directory.CreateTempSubdirectory("loopmoji-save-").FullName;
        Path = root + "/data";
        Directory.CreateDirectory(Path);
        World = new World(1, new WorldServices { DataFolder = Path });
        entered = World.Enter();
        Log.ToConsole = false;
        Log.AddListener(this);
    }

    public string Path { get; private set; }

    /// <summary>The world whose data folder this is, entered on this thread for the folder's life: this thread's saves go through it.</summary>
    public World World { get; }

    public string ScoreFile => Path + "/player.darqu";

    public string SkinFile => Path + "/skin.darqu";

    public IReadOnlyList<(LogLevel Level, string Line)> Lines => lines;

    public IEnumerable<string> Errors => lines.Where(line => line.Level == LogLevel.Error).Select(line => line.Line);

    /// <summary>Points the data folder at a folder that does not exist yet.</summary>
    public void UseFolderNotYetCreated()
    {
        Path = root + "/not-yet";
        DataFolder.Path = Path;
    }

    /// <summary>File names in the folder, sorted.</summary>
    public string[] FileNames() =>
        Directory.GetFiles(Path).Select(file => System.IO.Path.GetFileName(file)).Order(StringComparer.Ordinal).ToArray();

    public void OnLine(LogLevel level, string line)
    {
        if (Environment.CurrentManagedThreadId == thread)
            lines.Add((level, line));
    }

    public void Dispose()
    {
        Log.RemoveListener(this);
        entered.Dispose();
        Directory.Delete(root, recursive: true);
    }
}
