/*
 * Checks the serving order and the housekeeping of FairQueue without a server or clock. Each order
 * case is a small script that one loop plays against a fresh queue, collecting the names served
 * and comparing them as one string. A separate test sends many one-time senders through to see
 * that the queue's records do not pile up.
 */
using Loopmoji.Server.Verification;

namespace Loopmoji.Server.Tests;

public class FairQueueTests
{
    /// <summary>
    /// Steps: "+name address player frames" queues a run, "-" serves the next one; what is left
    /// is served at the end. A run costs 600 plus its frames.
    /// </summary>
    public static TheoryData<string, string[], string> Orders() => new()
    {
        { "equal costs go first come, first served", ["+a x 1 0", "+b y 2 0", "+c z 3 0"], "a b c" },
        {
            "a player switching addresses waits behind its own runs",
            ["+p1 a1 1 1000", "+p2 a2 1 1000", "+p3 a3 1 1000", "+q b 2 2000"], "p1 q p2 p3"
        },
        {
            "players behind one address wait behind each other",
            ["+p1 a 1 1000", "+p2 a 2 1000", "+p3 a 3 1000", "+q b 4 2000"], "p1 q p2 p3"
        },
        {
            "a newcomer gets no credit for the time before it came",
            ["+a1 a 1 0", "+a2 a 1 0", "+a3 a 1 0", "+a4 a 1 0", "-", "-", "-", "+b1 b 2 0", "+c1 c 3 1000"], "a1 a2 a3 b1 a4 c1"
        },
        {
            "once nobody waits, a sender just served starts level with a newcomer",
            ["+p1 a 1 1000", "-", "+p2 a 1 0", "+q b 2 100"], "p1 p2 q"
        },
    };

    /// <summary>
    /// In the address-switching case the runs of player 1 cost 1600 each, adding up to 1600, 3200
    /// and 4800, while q alone costs 2600. Ordered by those sums, q lands between p1 and p2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void Runs_are_served_by_the_time_their_senders_were_already_given(string because, string[] steps, string served)
    {
        var queue = new FairQueue<string>();
        var order = new List<string>();
        foreach (var step in steps)
        {
            var parts = step[1..].Split(' ');
            if (step[0] == '+')
                queue.Enqueue(parts[1], long.Parse(parts[2]), double.Parse(parts[3]), parts[0]);
            else
                order.Add(Next(queue));
        }
        while (queue.Count > 0)
            order.Add(Next(queue));

        Assert.True(served == string.Join(' ', order), $"{because}: served {string.Join(' ', order)}");
    }

    /// <summary>
    /// Each round uses a new address and a new player and leaves the queue empty. One tag kept per
    /// sender would give at least 10,000, twice the bound.
    /// </summary>
    [Fact]
    public void Senders_are_forgotten_once_nobody_waits()
    {
        var queue = new FairQueue<int>();
        for (var sender = 0; sender < 10_000; sender++)
        {
            queue.Enqueue($"10.0.{sender / 256}.{sender % 256}", sender, 0, sender);
            Next(queue);
        }

        Assert.InRange(queue.TagsKept, 0, 5_000);
        Assert.Equal(0, queue.AddressesWaiting);
    }

    /// <summary>
    /// Fails the test when the queue is empty, so a script with one "-" too many cannot record a
    /// default item.
    /// </summary>
    private static T Next<T>(FairQueue<T> queue)
    {
        Assert.True(queue.TryDequeue(out var item));
        return item;
    }
}
