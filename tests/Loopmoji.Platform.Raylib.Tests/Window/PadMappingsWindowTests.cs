/*
 * Opens a hidden window with a temporary data folder and checks what becomes of the controller
 * database in it. The log tells what happened while the window opened, and a direct call to
 * PadMappings.Load afterwards gives the number of mappings taken. The listener is registered
 * before the window opens, as the lines are logged during that time.
 */
using Loopmoji.Platform.Backends.Raylib;
using Loopmoji.Tests.Support;

namespace Loopmoji.Platform.Raylib.Tests.Window;

/// <summary>A controller database in the data folder reaches the window, and a bad one is told, never fatal.</summary>
[Collection(WindowCollection.Name)]
public sealed class PadMappingsWindowTests
{
    private const string Mapping = "03000000de2800000112000001000000,Made-up Pad,a:b0,b:b1,leftx:a0,lefty:a1,platform:Linux,";

    /// <summary>
    /// The oversized file is made of comment characters only, so its size, one byte over the limit,
    /// is the one thing that can bring about the expected line.
    /// </summary>
    public static TheoryData<string?, int, string?> Cases => new()
    {
        // file (null: none), mappings taken, a log line that must be heard
        { null, 0, null },
        { Mapping, 1, "Read 1 pad mapping from" },
        { "junk line\n" + Mapping, 1, "1 lines are not pad mappings and were skipped" },
        { new string('#', (int)PadMappings.MaxBytes + 1), 0, "is larger than 4 MB: no pad mappings were read from it" },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void The_data_folders_database_adds_its_mappings_when_the_window_opens(string? file, int taken, string? heard)
    {
        var folder = Directory.CreateTempSubdirectory("loopmoji-pads-").FullName;
        var lines = new Lines();
        Log.AddListener(lines);
        try
        {
            if (file is not null)
                File.WriteAllText(Path.Combine(folder, PadMappings.FileName), file);
            using var scene = new WindowScene();
            using var entered = scene.World.Enter();
            using var backend = new RaylibBackend(new RaylibBackendOptions { HiddenWindow = true, Size = (320, 180), PadMappingsFolder = folder });

            // With no file there is no particular line to wait for, and just the count is checked.
            if (heard is not null)
                Assert.Contains(lines.Heard, line => line.Contains(heard, StringComparison.Ordinal));
            Assert.Equal(taken, PadMappings.Load(folder));
        }
        finally
        {
            // The log is shared by the whole process, so a listener left behind would go on
            // collecting lines from later tests. The window is already closed here, because its
            // using ends with the try block.
            Log.RemoveListener(lines);
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Collects log lines under a lock, since they may come from another thread than the test's.
    /// </summary>
    private sealed class Lines : ILogListener
    {
        private readonly Lock gate = new();
        private readonly List<string> heard = [];

        public IReadOnlyList<string> Heard
        {
            get
            {
                // Hands out a copy, so that the caller can go through it while more lines arrive.
                lock (gate)
                    return [.. heard];
            }
        }

        public void OnLine(LogLevel level, string line)
        {
            lock (gate)
                heard.Add(line);
        }
    }
}
