namespace Loopmoji.Platform.Replays;

/// <summary>A recording that goes past one of the <see cref="InputBounds"/>: refused, whatever else it holds.</summary>
public sealed class RecordingOutOfBoundsException(string message) : IOException(message);

/// <summary>
/// Holds a recording to the <see cref="InputBounds"/> while it is decoded: each outside input
/// is checked as it comes, against its kind's bounds, its step's count, its kind's count so
/// far and the bytes decoded so far, which the steps decoded so far pay for.
/// </summary>
internal sealed class RecordingBudget
{
    private readonly int[] perRecording = new int[256];
    private readonly int[] perStep = new int[256];
    private int step = -1;
    private long spent;

    /// <summary>Steps decoded so far.</summary>
    public int Steps { get; private set; }

    public void AddSteps(int count) => Steps += count;

    /// <exception cref="RecordingOutOfBoundsException">The input goes past a bound.</exception>
    /// <exception cref="InvalidDataException">The input comes before the one before it, or after the steps decoded.</exception>
    public void CheckShape(int inputStep, OutsideChannel channel, int keyLength, int valueLength)
    {
        if (!Enum.IsDefined(channel))
            throw new InvalidDataException($"outside input of kind {(byte)channel}");
        if (inputStep < step || inputStep > Steps)
            throw new InvalidDataException($"an outside input at step {inputStep} after step {Math.Max(step, 0)} of {Steps}");
        var bound = InputBounds.For(channel);
        if (keyLength > bound.MaxKeyLength)
            throw new RecordingOutOfBoundsException($"a key of {keyLength} characters among its {bound.What}; at most {bound.MaxKeyLength}");
        if (valueLength < 0 ? !bound.MayBeEmpty : valueLength < bound.MinValueBytes || valueLength > bound.MaxValueBytes)
            throw new RecordingOutOfBoundsException($"one of its {bound.What} holds {(valueLength < 0 ? "nothing" : $"{valueLength} bytes")}; they hold {Sizes(bound)}");
        if (inputStep != step)
        {
            Array.Clear(perStep);
            step = inputStep;
        }
        var kind = (byte)channel;
        if (++perStep[kind] > bound.PerStep)
            throw new RecordingOutOfBoundsException($"more than {bound.PerStep} {bound.What} in step {inputStep}");
        if (++perRecording[kind] > bound.AllowedIn(Steps))
            throw new RecordingOutOfBoundsException($"more than {bound.AllowedIn(Steps)} {bound.What} in its first {Steps} steps");
    }

    /// <exception cref="RecordingOutOfBoundsException">The bytes decoded so far are more than the steps so far pay for.</exception>
    public void Spend(int bytes)
    {
        spent += bytes;
        if (spent > InputBounds.Budget(Steps))
            throw new RecordingOutOfBoundsException($"its outside inputs come to more than {InputBounds.Budget(Steps)} bytes in its first {Steps} steps");
    }

    private static string Sizes(InputBound bound) =>
        (bound.MinValueBytes == bound.MaxValueBytes ? $"{bound.MaxValueBytes} bytes" : $"{bound.MinValueBytes} to {bound.MaxValueBytes} bytes")
        + (bound.MayBeEmpty ? " or nothing" : "");
}
