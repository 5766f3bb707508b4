using Loopmoji.Tests.Support;

namespace Loopmoji.Platform.Raylib.Tests.Window;

/// <summary>The window tests share one display and one raylib, so they never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "Window";
}
