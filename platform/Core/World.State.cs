using System.Runtime.CompilerServices;

namespace Loopmoji.Platform;

/// <summary>
/// The game's own state, one object of each type per world, made on first use and kept for
/// the world's life (a scene load does not touch it).
/// </summary>
public sealed partial class World
{
    private object?[] states = new object?[8];

    public T State<T>()
        where T : class, new()
    {
        var slot = StateSlot<T>.Index;
        var all = states;
        if ((uint)slot < (uint)all.Length && all[slot] is { } state)
            return Unsafe.As<T>(state);
        return Make<T>(slot);
    }

    /// <summary>Puts a fresh <typeparamref name="T"/> in place of this world's (a run that must not inherit it).</summary>
    public T ResetState<T>()
        where T : class, new()
    {
        var slot = StateSlot<T>.Index;
        if (slot < states.Length)
            states[slot] = null;
        return Make<T>(slot);
    }

    private T Make<T>(int slot)
        where T : class, new()
    {
        if (slot >= states.Length)
            Array.Resize(ref states, Math.Max(slot + 1, states.Length * 2));
        var state = new T();
        states[slot] = state;
        return state;
    }

    private static class StateSlots
    {
        private static int count;

        public static int Next() => Interlocked.Increment(ref count) - 1;
    }

    private static class StateSlot<T>
    {
        public static readonly int Index = StateSlots.Next();
    }
}
