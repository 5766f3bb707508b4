using System.Buffers.Binary;
using System.Collections;

namespace Loopmoji.Platform.Replays;

/// <summary>
/// A recording's outside inputs, eight bytes each: the step and the place of its kind, key and
/// value in a table where every small answer (a yes, a no, a setting, a date) is held once.
/// A long run's every-frame completions cost no more than their steps.
/// </summary>
/// <param name="countOnly">Keeps the table but none of the inputs: for checking a recording without holding it.</param>
public sealed class OutsideInputList(bool countOnly = false) : IReadOnlyList<OutsideInput>
{
    /// <summary>What a new entry in the table costs besides its key and value.</summary>
    public const int CostPerAnswer = 32;

    /// <summary>The game gives a few dozen different small answers; more is somebody making the table grow.</summary>
    public const int MaxSmallAnswers = 1024;

    private readonly List<(int Step, int Answer)> entries = [];
    private readonly List<(OutsideChannel Channel, string Key, byte[]? Value)> answers = [];
    private readonly Dictionary<(OutsideChannel, string, long), int> small = [];

    public int Count { get; private set; }

    public OutsideInput this[int index]
    {
        get
        {
            var (step, answer) = entries[index];
            var (channel, key, value) = answers[answer];
            return new OutsideInput(step, channel, key, value);
        }
    }

    /// <summary>Adds <paramref name="input"/>; the bytes it took, its table entry included when it needed a new one.</summary>
    /// <exception cref="RecordingOutOfBoundsException">More different small answers than <see cref="MaxSmallAnswers"/>.</exception>
    public int Add(in OutsideInput input)
    {
        Count++;
        var isSmall = input.Value is not { Length: > 4 };
        if (isSmall && small.TryGetValue(SmallKey(input), out var known))
        {
            Keep(input.Step, known);
            return InputBounds.CostPerInput;
        }
        if (isSmall && small.Count == MaxSmallAnswers)
            throw new RecordingOutOfBoundsException($"more than {MaxSmallAnswers} different small outside answers");
        var at = answers.Count;
        if (isSmall)
            small[SmallKey(input)] = at;
        if (!countOnly || isSmall)
            answers.Add((input.Channel, input.Key, input.Value));
        Keep(input.Step, at);
        return InputBounds.CostPerInput + CostPerAnswer + input.Key.Length * sizeof(char) + (input.Value?.Length ?? 0);
    }

    private void Keep(int step, int answer)
    {
        if (!countOnly)
            entries.Add((step, answer));
    }

    /// <summary>A value of up to four bytes, with its length, as one number; −1 for none.</summary>
    private static (OutsideChannel, string, long) SmallKey(in OutsideInput input)
    {
        if (input.Value is not { } value)
            return (input.Channel, input.Key, -1);
        Span<byte> padded = stackalloc byte[4];
        padded.Clear();
        value.CopyTo(padded);
        return (input.Channel, input.Key, ((long)value.Length << 32) | BinaryPrimitives.ReadUInt32LittleEndian(padded));
    }

    public IEnumerator<OutsideInput> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
            yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
