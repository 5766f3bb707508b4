namespace Loopmoji.Platform;

/// <summary>A scene: its name and the code that builds its objects into a world.</summary>
public sealed record SceneDefinition(string Name, Action<World> Build);
