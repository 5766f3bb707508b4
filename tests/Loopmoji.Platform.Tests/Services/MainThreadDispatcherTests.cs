/*
 * Checks how a MainThreadDispatcher shares posted work out over calls of RunPending, one call
 * standing for one frame. The tests post callbacks that write to a list, and the list then shows
 * what ran and in which order. Where frame sizes matter, Frames calls RunPending until nothing is
 * pending and returns how much the list grew in each call. Expected sizes are worked out from
 * MaxPerFrame.
 */
using Loopmoji.Platform.Services;
using Loopmoji.Platform.Services.Local;

namespace Loopmoji.Platform.Tests.Services;

/// <summary>Answers that come by the thousand reach the game over several frames, in order, none lost.</summary>
public sealed class MainThreadDispatcherTests
{
    private const int Max = MainThreadDispatcher.MaxPerFrame;

    public static TheoryData<int, int[]> Cases => new()
    {
        // callbacks posted, callbacks run by each frame until none is left
        { 0, [] },
        { 1, [1] },
        { Max, [Max] },
        { Max + 1, [Max, 1] },
        { (2 * Max) + 452, [Max, Max, 452] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_frame_runs_at_most_its_share_of_callbacks_in_the_order_posted(int posted, int[] perFrame)
    {
        var dispatcher = new MainThreadDispatcher();
        var ran = new List<int>();
        for (var i = 0; i < posted; i++)
        {
            // A copy for each turn of the loop: closures over i itself would all add its final
            // value, posted.
            var n = i;
            dispatcher.Post(() => ran.Add(n));
        }

        Assert.Equal(perFrame, Frames(dispatcher, ran));
        Assert.Equal(Enumerable.Range(0, posted), ran);
    }

    [Fact]
    public void What_a_callback_posts_waits_behind_what_was_posted_before_it()
    {
        var dispatcher = new MainThreadDispatcher();
        var ran = new List<string>();
        dispatcher.Post(() => dispatcher.Post(() => ran.Add("posted by the first")));
        for (var i = 0; i < Max + 10; i++)
            dispatcher.Post(() => ran.Add("before"));

        // Max + 11 callbacks are posted at first. Frame one runs Max of them, but the first only
        // posts, so the list grows by Max - 1. The 11 left and the late one make 12.
        Assert.Equal([Max - 1, 12], Frames(dispatcher, ran));
        Assert.Equal("posted by the first", ran[^1]);
    }

    [Fact]
    public void Callbacks_and_completions_run_in_one_order_each_completion_with_its_outcome()
    {
        var dispatcher = new MainThreadDispatcher();
        var ran = new List<string>();
        Action<bool> completed = outcome => ran.Add(outcome ? "yes" : "no");
        dispatcher.Post(completed, true);
        dispatcher.Post(() => ran.Add("callback"));
        dispatcher.Post(completed, false);
        dispatcher.Post(completed, true);

        dispatcher.RunPending();

        Assert.Equal(["yes", "callback", "no", "yes"], ran);
    }

    [Fact]
    public void A_write_answered_once_for_thousands_of_repeated_calls_spreads_their_answers_over_frames()
    {
        var dispatcher = new MainThreadDispatcher();
        var outcomes = new List<bool>();
        Action<bool> completed = outcomes.Add;
        var write = GamesWrite.InTurn(true, dispatcher, completed);
        for (var i = 1; i < 3000; i++)
            Assert.True(write.TryRepeat(true, dispatcher, completed));

        write.Answer(true);

        // InTurn holds the first call and the loop adds 2999. Three frames fit only while Max is
        // at least 1000 and below 1500.
        Assert.Equal([Max, Max, 3000 - (2 * Max)], Frames(dispatcher, outcomes));
        Assert.All(outcomes, Assert.True);
    }

    /// <summary>How many entries each frame added to <paramref name="log"/>, until a frame runs nothing.</summary>
    private static List<int> Frames<T>(MainThreadDispatcher dispatcher, List<T> log)
    {
        var counts = new List<int>();
        // With nothing posted the loop never runs, which gives the empty list of the zero case.
        while (dispatcher.PendingCount > 0)
        {
            var before = log.Count;
            dispatcher.RunPending();
            counts.Add(log.Count - before);
        }
        return counts;
    }
}
