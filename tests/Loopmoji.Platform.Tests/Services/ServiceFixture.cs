using System.Numerics;
using Loopmoji.Platform.Services;
using Loopmoji.Platform.Services.Local;

namespace Loopmoji.Platform.Tests.Services;

/// <summary>
/// The services' background threads log with no world of theirs, so every listener hears
/// them: these tests run one class at a time, beside the others.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ServiceCollection
{
    public const string Name = "Services";
}

/// <summary>A temporary data folder, a fresh world for the services, a hand-moved clock and the log lines.</summary>
public class ServiceFixture : IDisposable, ILogListener
{
    public static readonly OverlayStyle Style = new()
    {
        Backdrop = new Color(0, 0, 0, 0.7f),
        Panel = Color.White,
        Ink = new Color(0.1f, 0.2f, 0.4f),
        Paper = Color.White,
        Primary = new Color(1, 0.5f, 0.3f),
        PrimaryText = new Color(0.65f, 0.23f, 0.05f),
        Accent = new Color(0.1f, 0.8f, 0.7f),
        AccentText = new Color(0.03f, 0.38f, 0.32f),
        Gold = new Color(1, 0.8f, 0.1f),
        Danger = new Color(1, 0.3f, 0.4f),
        DangerText = new Color(0.7f, 0.1f, 0.16f),
        Dim = new Color(0.1f, 0.2f, 0.4f, 0.35f),
        DimText = new Color(0.28f, 0.33f, 0.41f),
        ButtonInk = new Color(0.1f, 0.1f, 0.23f),
        Sky = new Color(0.4f, 0.7f, 0.95f),
    };

    private readonly List<(LogLevel Level, string Line)> lines = [];
    private readonly WorldScope entered;

    public ServiceFixture()
    {
        Folder = Directory.CreateTempSubdirectory("loopmoji-services-").FullName;
        World = new World(1, new WorldServices { DataFolder = Folder });
        entered = World.Enter();
        Dispatcher = World.Dispatcher;
        Settings.Load(System.IO.Path.Combine(Folder, "settings.json"));
        Log.ToConsole = false;
        Log.AddListener(this);
    }

    public string Folder { get; }

    /// <summary>The world whose services these are: entered on this thread for the fixture's life, so the static facades reach it.</summary>
    public World World { get; }

    public string DatabasePath => System.IO.Path.Combine(Folder, "games.db");

    public MainThreadDispatcher Dispatcher { get; }

    public ManualTime Time { get; } = new();

    public IReadOnlyList<(LogLevel Level, string Line)> Lines => lines;

    public IEnumerable<string> Errors => lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    public void OnLine(LogLevel level, string line) => lines.Add((level, line));

    /// <summary>Waits for the services' writers to answer every call so far, then runs the answers as the next frame would.</summary>
    public void Settle(params LocalGamesService[] services)
    {
        foreach (var service in services)
            service.AwaitAnswers();
        Dispatcher.RunPending();
    }

    /// <summary>A press in one frame and a release in the next at an element of an open overlay.</summary>
    public static void Click(IOverlay overlay, GameObject target)
    {
        overlay.Root.GetComponent<Canvas>()!.Fit(Canvas.ReferenceSize);
        var p = target.Transform.Position;
        var at = new Vector2(p.X, p.Y);
        overlay.Update(new InputSnapshot { PointerDown = true, PointerHeld = true, PointerPosition = at }, 1 / 60f);
        overlay.Update(new InputSnapshot { PointerUp = true, PointerPosition = at }, 1 / 60f);
    }

    public static void Press(IOverlay overlay, Key key)
    {
        var input = default(InputSnapshot);
        input.PressKey(key);
        overlay.Update(input, 1 / 60f);
    }

    public static GameObject Find(GameObject root, string name) =>
        root.FindChild(name) ?? throw new Xunit.Sdk.XunitException($"no {name} under {root.Name}");

    public static string TextOf(GameObject root, string name) => Find(root, name).GetComponent<UiText>()!.Text;

    public virtual void Dispose()
    {
        Log.RemoveListener(this);
        entered.Dispose();
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualTime : TimeProvider
{
    private DateTimeOffset now = new(2026, 12, 23, 9, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => now.UtcTicks;

    public void Advance(TimeSpan by) => now += by;
}
