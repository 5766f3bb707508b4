/*
 * Checks which world World.Current and static helpers such as Settings reach on a thread, and that
 * the previous one returns when a scope or a step ends. The tests cover worlds made but not
 * entered, nested scopes, exceptions, a step inside another world's update, and a thread with no
 * world.
 */
namespace Loopmoji.Platform.Tests.Engine;

/// <summary>Which world the static helpers reach: the one entered, never merely the last one made.</summary>
public sealed class WorldScopeTests
{
    [Fact]
    public void Making_a_world_leaves_the_entered_one_in_place()
    {
        var running = new World(1);
        using var entered = running.Enter();
        Settings.SetInt("score", 7);

        var other = new World(2);
        // The newer world exists by now, yet this write replaces the 7 in the entered one, and the
        // newer world still reads 0.
        Settings.SetInt("score", 99);

        Assert.Same(running, World.Current);
        Assert.Equal(99, running.Services.Settings.GetInt("score"));
        Assert.Equal(0, other.Services.Settings.GetInt("score"));
    }

    [Fact]
    public void A_scope_gives_back_the_previous_world_when_it_ends_also_on_an_exception()
    {
        var player = new World(1);
        var ghost = new World(2);
        using var entered = player.Enter();

        using (ghost.Enter())
            Assert.Same(ghost, World.Current);
        Assert.Same(player, World.Current);

        void FaultInTheGhost()
        {
            // The using declaration disposes the scope while the exception unwinds, before
            // Assert.Throws catches it.
            using var scope = ghost.Enter();
            throw new InvalidDataException("a fault while the ghost is entered");
        }
        Assert.Throws<InvalidDataException>(FaultInTheGhost);
        Assert.Same(player, World.Current);
    }

    [Fact]
    public void A_world_stepped_inside_another_ones_frame_hands_the_frame_back()
    {
        using var player = new TestWorld();
        var ghost = new World(2);
        World? afterGhost = null;
        var (_, probe) = player.Spawn("steps a ghost");
        probe.OnUpdate = _ =>
        {
            // The current world is read right after the inner step, still inside the player's
            // update, so the player's own step cannot have put it back.
            ghost.Step(default);
            afterGhost = World.Current;
        };

        player.Step(2);

        Assert.Same(player.World, afterGhost);
        Assert.Equal(2, ghost.Clock.FrameCount);
    }

    [Fact]
    public void On_a_thread_that_entered_nothing_making_and_stepping_a_world_leaves_nothing_entered()
    {
        Exception? seen = null;
        // A new thread starts with no world entered, whatever the test's thread holds. The
        // exception is recorded inside it because one that escaped would end the process.
        var thread = new Thread(() =>
        {
            var world = new World(3);
            world.Step(default);
            seen = Record.Exception(() => World.Current);
        });
        thread.Start();
        thread.Join();

        Assert.IsType<InvalidOperationException>(seen);
    }
}
