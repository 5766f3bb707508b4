namespace Loopmoji.Platform.Replays;

/// <summary>
/// Recorded answers handed back in order: a query gets the next recorded answer on its
/// channel, an arrival is delivered at its step. A query the recording does not hold, or
/// holds for another key, is a divergence: the replay no longer plays what was recorded.
/// Each channel reads the recording's inputs through a cursor of its own, so nothing is copied.
/// </summary>
internal sealed class OutsideReplay(IReadOnlyList<OutsideInput> inputs, long frameBefore)
{
    private readonly int[] next = new int[256];

    public string? Divergence { get; private set; }

    public byte[]? Answer(OutsideChannel channel, string key)
    {
        if (Next(channel) is not { } answer)
        {
            Diverged($"{channel} \"{key}\" was asked, the recording has no more answers to it");
            return null;
        }
        if (answer.Key != key)
            Diverged($"{channel} \"{key}\" was asked where the recording answers \"{answer.Key}\"");
        return answer.Value;
    }

    /// <summary>The next arrival on <paramref name="channel"/> recorded for the step <paramref name="frame"/> of the world, if any is left.</summary>
    public OutsideInput? NextArrival(OutsideChannel channel, long frame)
    {
        var step = frame - frameBefore;
        var at = Seek(channel);
        if (at < inputs.Count && inputs[at].Step <= step)
            return Next(channel);
        return null;
    }

    /// <summary>What was typed at the step <paramref name="frame"/> of the world, if anything was.</summary>
    public byte[]? TypedAt(long frame)
    {
        var step = frame - frameBefore;
        var at = Seek(OutsideChannel.Typed);
        while (at < inputs.Count && inputs[at].Step < step)
        {
            Next(OutsideChannel.Typed);
            Diverged("typed text was not taken at the step it was typed at");
            at = Seek(OutsideChannel.Typed);
        }
        return at < inputs.Count && inputs[at].Step == step ? Next(OutsideChannel.Typed)!.Value.Value : null;
    }

    /// <summary>The channel's next input, taken; null past its last.</summary>
    private OutsideInput? Next(OutsideChannel channel)
    {
        var at = Seek(channel);
        if (at == inputs.Count)
            return null;
        next[(byte)channel] = at + 1;
        return inputs[at];
    }

    /// <summary>Where the channel's next input is, its cursor moved up to it (the count when none is left).</summary>
    private int Seek(OutsideChannel channel)
    {
        ref var at = ref next[(byte)channel];
        while (at < inputs.Count && inputs[at].Channel != channel)
            at++;
        return at;
    }

    public void Diverged(string what)
    {
        if (Divergence is not null)
            return;
        Divergence = what;
        Log.Error($"The replay diverges from its recording: {what}");
    }
}
