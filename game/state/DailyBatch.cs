using System.Numerics;

namespace Loopmoji.Game;

/// <summary>One batch of a daily run's course: the leg whose entry released it and its obstacles in the order cloned.</summary>
public sealed class DailyBatch(int leg)
{
    public int Leg { get; } = leg;

    public List<(string Kind, Vector2 Position)> Obstacles { get; } = [];

    /// <param name="name">The clone's name: its template's, then " (Clone)".</param>
    public void Add(string name, Vector3 position)
    {
        var cut = name.IndexOf(" (", StringComparison.Ordinal);
        Obstacles.Add((cut < 0 ? name : name[..cut], new Vector2(position.X, position.Y)));
    }
}
