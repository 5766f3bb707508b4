
/*
 * Pins down the order and timing of a component's hooks by comparing Probe.Journal with the
 * expected lines, each led by the frame number it was written in. Spawn writes the awake line at
 * once, t.Step() runs frames, and start, update and destroy lines appear as the frames pass.
 * Destruction is checked through IsAlive and Find as well.
 */
namespace Loopmoji.Platform.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void First_frame_step_comes_in_the_next_frame_before_the_first_frame_step()
    {
        using var t = new TestWorld();
        t.Spawn("a");
        Assert.Equal(["0 awake a"], Probe.Journal);

        t.Step(2);

        Assert.Equal(["0 awake a", "1 start a", "1 update a", "2 update a"], Probe.Journal);
    }

    [Fact]
    public void An_object_created_mid_frame_starts_in_the_next_frame()
    {
        using var t = new TestWorld();
        var (_, maker) = t.Spawn("maker");
        maker.OnUpdate = p =>
        {
            // Limits the spawning to one frame. "late" wakes inside frame 2 but starts in frame 3,
            // where its start comes before the maker's update.
            if (p.GameObject.World!.Clock.FrameCount == 2)
                t.Spawn("late");
        };

        t.Step(3);

        Assert.Equal(
            ["0 awake maker", "1 start maker", "1 update maker", "2 update maker", "2 awake late", "3 start late", "3 update maker", "3 update late"],
            Probe.Journal);
    }

    [Fact]
    public void First_frame_steps_run_parents_before_children_whatever_the_creation_order()
    {
        using var t = new TestWorld();
        var parent = t.World.CreateObject("parent");
        // The child gets its Probe before the parent does, so running starts in creation order
        // would put the child first and fail.
        var (child, _) = t.Spawn("child", parent.Transform);
        parent.AddComponent<Probe>().Label = "parent";
        // Drops the awake lines, so that the first two entries after the step are the starts.
        Probe.Journal.Clear();

        t.Step();

        Assert.Equal(["1 start parent", "1 start child"], Probe.Journal.Take(2));
        Assert.True(child.IsAlive());
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        using var t = new TestWorld();
        var (parent, p) = t.Spawn("parent");
        var (child, _) = t.Spawn("child", parent.Transform);
        var ranAfter = false;
        p.OnUpdate = self =>
        {
            Scene.Destroy(self.GameObject);
            // Read right after Destroy, within the same update: the object must still count as
            // alive until the frame ends.
            ranAfter = self.GameObject.IsAlive();
        };
        t.Step();

        Assert.True(ranAfter);
        Assert.Contains("1 update child", Probe.Journal);
        Assert.Contains("1 destroy parent", Probe.Journal);
        Assert.Contains("1 destroy child", Probe.Journal);
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Null(t.World.Find("child"));
    }

    [Fact]
    public void Destroying_an_empty_or_destroyed_reference_does_nothing()
    {
        using var t = new TestWorld();
        var (obj, _) = t.Spawn("a");
        // Two calls in one frame and one after the object is gone must together leave a single
        // destroy line.
        Scene.Destroy(obj);
        Scene.Destroy(obj);
        t.Step();
        Scene.Destroy(obj);
        Scene.Destroy((GameObject?)null);
        t.Step();

        Assert.Single(Probe.Journal, l => l.Contains("destroy"));
        Component? gone = obj.Transform;
        Assert.False(gone.IsAlive());
    }

    [Fact]
    public void Inactive_objects_get_no_frame_steps_until_activated()
    {
        using var t = new TestWorld();
        var (obj, _) = t.Spawn("a");
        obj.ActiveSelf = false;
        t.Step();
        obj.ActiveSelf = true;
        t.Step();

        // Awake ran at the spawn, while the object was still active. Frame 1 leaves no line, and
        // Start is put off to frame 2, not skipped.
        Assert.Equal(["0 awake a", "2 start a", "2 update a"], Probe.Journal);
    }
}
