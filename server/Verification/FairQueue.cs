namespace Loopmoji.Server.Verification;

/// <summary>
/// Orders waiting submissions by the verification time their senders have already been given
/// (start-time fair queueing, costed in frames). Each address and each player has a tag that
/// grows by the cost of every submission it sends; a submission is served by the earliest
/// finish of the larger of its two tags. So one address's or one player's submissions wait
/// behind each other, and a short run from anybody else passes a pile of long ones, even when
/// the pile comes from many addresses. Not thread-safe: the pool holds its lock around it.
/// </summary>
public sealed class FairQueue<T>
{
    /// <summary>What a submission of no frames still costs, so empty ones are not free.</summary>
    private const double FixedCost = 600;

    private const int TagsKeptAtMost = 4096;

    private readonly PriorityQueue<Entry, (double Finish, long Order)> entries = new();
    private readonly Dictionary<string, double> tags = [];
    private readonly Dictionary<string, int> waitingByAddress = [];
    private double now;
    private double latestFinish;
    private long order;

    public int Count => entries.Count;

    /// <summary>How many senders' tags are kept; past a few thousand, those at or below the present are forgotten.</summary>
    internal int TagsKept => tags.Count;

    /// <summary>How many addresses have runs waiting.</summary>
    internal int AddressesWaiting => waitingByAddress.Count;

    public int WaitingFrom(string address) => waitingByAddress.GetValueOrDefault(address);

    public void Enqueue(string address, long player, double frames, T item)
    {
        var addressTag = "a " + address;
        var playerTag = "p " + player;
        var start = Math.Max(now, Math.Max(tags.GetValueOrDefault(addressTag), tags.GetValueOrDefault(playerTag)));
        var finish = start + FixedCost + frames;
        latestFinish = Math.Max(latestFinish, finish);
        tags[addressTag] = finish;
        tags[playerTag] = finish;
        waitingByAddress[address] = WaitingFrom(address) + 1;
        entries.Enqueue(new Entry(address, start, item), (finish, order++));
    }

    public bool TryDequeue(out T item)
    {
        if (!entries.TryDequeue(out var entry, out _))
        {
            item = default!;
            return false;
        }
        now = Math.Max(now, entry.Start);
        // Once nobody waits, what was given out counts as given: everybody starts level again.
        if (entries.Count == 0)
            now = latestFinish;
        if (--waitingByAddress[entry.Address] == 0)
            waitingByAddress.Remove(entry.Address);
        if (tags.Count > TagsKeptAtMost)
            Forget();
        item = entry.Item;
        return true;
    }

    /// <summary>A tag at or below the present counts as the present anyway.</summary>
    private void Forget()
    {
        foreach (var (sender, tag) in tags)
        {
            if (tag <= now)
                tags.Remove(sender);
        }
    }

    private sealed record Entry(string Address, double Start, T Item);
}
