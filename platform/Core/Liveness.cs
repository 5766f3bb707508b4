using System.Diagnostics.CodeAnalysis;

namespace Loopmoji.Platform;

/// <summary>A reference to a destroyed object tests as empty, exactly like a null one.</summary>
public static class Liveness
{
    public static bool IsAlive([NotNullWhen(true)] this GameObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this Component? component) =>
        component is not null && component.GameObject is { IsDestroyed: false };
}
