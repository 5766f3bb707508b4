namespace Loopmoji.Game.Tests.Harness;

/// <summary>Tests that run the program's <c>GameRunner</c> in this process take turns: its services and log are the process's.</summary>
[CollectionDefinition(Name)]
public sealed class InProcessProgramCollection
{
    public const string Name = "the program, in process";
}
