using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Persist;

/// <summary>
/// A fresh, empty data folder for one test, with the log lines written meanwhile. Puts the
/// save seams back as they were when disposed.
/// </summary>
internal sealed class SaveFolder : IDisposable, ILogListener
{
    private readonly Func<string> defaultSkinName = SaveLoadScript.DefaultSkinName;
    private readonly Action<string, byte[]> writeBytes = SaveFile.WriteBytes;
    private readonly string root;
    private readonly List<(LogLevel Level, string Line)> lines = [];

    public SaveFolder()
    {
        root = Directory.CreateTempSubdirectory("loopmoji-save-").FullName;
        Path = root + "/data";
        Directory.CreateDirectory(Path);
        DataFolder.Path = Path;
        Log.ToConsole = false;
        Log.AddListener(this);
    }

    public string Path { get; private set; }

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

    public void OnLine(LogLevel level, string line) => lines.Add((level, line));

    public void Dispose()
    {
        Log.RemoveListener(this);
        SaveLoadScript.DefaultSkinName = defaultSkinName;
        SaveFile.WriteBytes = writeBytes;
        Directory.Delete(root, recursive: true);
    }
}
