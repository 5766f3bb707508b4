namespace Loopmoji.Platform.Replays;

/// <summary>
/// Recorded answers handed back in order: a query gets the next recorded answer on its
/// channel, an arrival is delivered at its step. A query the recording does not hold, or
/// holds for another key, is a divergence: the replay no longer plays what was recorded.
/// </summary>
internal sealed class OutsideReplay
{
    private readonly Dictionary<OutsideChannel, Queue<OutsideInput>> answers = [];
    private readonly Queue<OutsideInput> arrivals = new();
    private readonly Queue<OutsideInput> typed = new();
    private readonly long firstStep;

    public OutsideReplay(IReadOnlyList<OutsideInput> inputs, long frameBefore)
    {
        firstStep = frameBefore;
        foreach (var input in inputs)
        {
            if (input.Channel == OutsideChannel.GamesCompletion)
            {
                arrivals.Enqueue(input);
                continue;
            }
            if (input.Channel == OutsideChannel.Typed)
            {
                typed.Enqueue(input);
                continue;
            }
            if (!answers.TryGetValue(input.Channel, out var queue))
                answers[input.Channel] = queue = new Queue<OutsideInput>();
            queue.Enqueue(input);
        }
    }

    public string? Divergence { get; private set; }

    public byte[]? Answer(OutsideChannel channel, string key)
    {
        if (!answers.TryGetValue(channel, out var queue) || !queue.TryDequeue(out var answer))
        {
            Diverged($"{channel} \"{key}\" was asked, the recording has no more answers to it");
            return null;
        }
        if (answer.Key != key)
            Diverged($"{channel} \"{key}\" was asked where the recording answers \"{answer.Key}\"");
        return answer.Value;
    }

    /// <summary>The next arrival recorded for the step <paramref name="frame"/> of the world, if any is left.</summary>
    public OutsideInput? NextArrival(long frame)
    {
        var step = frame - firstStep;
        if (arrivals.TryPeek(out var next) && next.Step <= step)
            return arrivals.Dequeue();
        return null;
    }

    /// <summary>What was typed at the step <paramref name="frame"/> of the world, if anything was.</summary>
    public byte[]? TypedAt(long frame)
    {
        var step = frame - firstStep;
        while (typed.TryPeek(out var next) && next.Step < step)
        {
            typed.Dequeue();
            Diverged("typed text was not taken at the step it was typed at");
        }
        return typed.TryPeek(out var now) && now.Step == step ? typed.Dequeue().Value : null;
    }

    public void Diverged(string what)
    {
        if (Divergence is not null)
            return;
        Divergence = what;
        Log.Error($"The replay diverges from its recording: {what}");
    }
}
