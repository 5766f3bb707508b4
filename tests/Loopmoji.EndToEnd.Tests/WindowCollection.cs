using Loopmoji.Tests.Support;

namespace Loopmoji.EndToEnd.Tests;

/// <summary>One display for the whole program under test; its scenarios never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "Window";
}
