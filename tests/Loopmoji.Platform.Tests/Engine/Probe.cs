
namespace Loopmoji.Platform.Tests.Engine;

/// <summary>A behaviour that writes down every hook it receives, with the frame it came in.</summary>
public sealed class Probe : Behaviour
{
    // One journal per test thread: the tests run side by side.
    [ThreadStatic]
    private static List<string>? journal;

    public static List<string> Journal => journal ??= [];

    public string? Label;
    public Action<Probe>? OnUpdate;
    public GameObject? Friend;
    public Transform? FriendTransform;
    public Action? Bound;
    public int Contacts;

    private string Frame => GameObject.World is { } w ? w.Clock.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";

    public void Poke() => Journal.Add($"poke {Label ?? GameObject.Name}");

    public override void Awake() => Journal.Add($"{Frame} awake {Label ?? GameObject.Name}");

    public override void Start() => Journal.Add($"{Frame} start {Label ?? GameObject.Name}");

    public override void Update()
    {
        Journal.Add($"{Frame} update {Label ?? GameObject.Name}");
        OnUpdate?.Invoke(this);
    }

    public override void OnContact(GameObject other)
    {
        Contacts++;
        Journal.Add($"{Frame} contact {Label ?? GameObject.Name} {other.Name}");
    }

    public override void OnDestroy() => Journal.Add($"{Frame} destroy {Label ?? GameObject.Name}");
}
