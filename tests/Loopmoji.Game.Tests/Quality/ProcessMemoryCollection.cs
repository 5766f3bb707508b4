namespace Loopmoji.Game.Tests.Quality;

/// <summary>Tests that weigh the whole process's managed memory run alone, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessMemoryCollection
{
    public const string Name = "Process memory";
}
