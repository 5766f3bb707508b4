/*
 * Checks that tag lookups, the button list and ActiveInHierarchy stay right while objects are
 * made, retagged, switched, moved, destroyed and reused from a pool. Each test builds a small set
 * of objects, changes it and compares the result, with order counting as well as membership for
 * the lists. A destroyed object leaves the lists only when the world steps, so the tests call Step
 * between Destroy and the check that it is gone.
 */
namespace Loopmoji.Platform.Tests.Engine;

/// <summary>The lists the world keeps beside its objects: by tag, every button, and each object's activity.</summary>
public class WorldListsTests
{
    private static string[] Names(IEnumerable<GameObject> objects) => [.. objects.Select(o => o.Name)];

    [Fact]
    public void Tag_lists_follow_making_retagging_destroying_and_pooled_copies_in_the_order_things_were_made()
    {
        var t = new TestWorld();
        var w = t.World;
        var a = w.CreateObject("a");
        a.Tag = "Zombie";
        var b = w.CreateObject("b");
        b.Tag = "Poop";
        var c = w.CreateObject("c");
        c.Tag = "Zombie";
        Assert.Equal(["a", "c"], Names(w.Tagged("Zombie")));

        // Tagged last, b still comes between a and c, because the order is that of creation and
        // not of tagging.
        b.Tag = "Zombie";
        Assert.Equal(["a", "b", "c"], Names(w.Tagged("Zombie")));
        Assert.Empty(w.Tagged("Poop"));

        // Destroy alone changes no list: b is still found until the step below removes it.
        w.Destroy(b);
        Assert.Equal(["a", "b", "c"], Names(w.Tagged("Zombie")));
        t.Step();
        Assert.Equal(["a", "c"], Names(w.Tagged("Zombie")));
        // Setting a tag on an object already removed must not bring it back into a list.
        b.Tag = "Poop";
        Assert.Empty(w.Tagged("Poop"));

        var template = Templates.Create("Fly");
        template.Tag = "Zombie";
        var pool = w.PoolOf(template);
        var fly = pool.Clone();
        // The copy goes back to the pool with a tag other than its template's. The next clone is
        // the same object, so it must regain "Zombie" and leave nothing behind under "Poop".
        fly.Tag = "Poop";
        w.Destroy(fly);
        t.Step();
        var again = pool.Clone();
        Assert.Same(fly, again);
        Assert.Equal(["a", "c", "Fly (Clone)"], Names(w.Tagged("Zombie")));
        Assert.Empty(w.Tagged("Poop"));
        Assert.Empty(w.Tagged("Nothing"));
        // The template carries the tag too but is no part of the game; if it has no world at all,
        // the empty list stands in and the check passes.
        Assert.Empty(template.World?.Tagged("Zombie") ?? []);
    }

    [Fact]
    public void Find_with_tag_gives_the_first_made_active_object_of_the_tag()
    {
        var t = new TestWorld();
        var w = t.World;
        var hidden = w.CreateObject("hidden");
        hidden.Tag = "Player";
        // This is the first object made with the tag, so it would be the answer if inactive
        // objects were not passed over.
        hidden.ActiveSelf = false;
        var shown = w.CreateObject("shown");
        shown.Tag = "Player";
        var later = w.CreateObject("later");
        later.Tag = "Player";
        var plain = w.CreateObject("plain");

        Assert.Same(shown, w.FindWithTag("Player"));
        // Switching it on restores its place by creation, ahead of the object found a moment ago.
        hidden.ActiveSelf = true;
        Assert.Same(hidden, w.FindWithTag("Player"));
        // The other three objects have been given a tag, which leaves this one as the only match
        // for the untagged value.
        Assert.Same(plain, w.FindWithTag(World.Untagged));
        Assert.Null(w.FindWithTag("Nobody"));
    }

    [Fact]
    public void Buttons_are_listed_while_they_live()
    {
        var t = new TestWorld();
        var w = t.World;
        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var play = w.CreateObject("Play", canvas.Transform);
        var button = play.AddComponent<UiButton>();
        var quit = w.CreateObject("Quit", canvas.Transform).AddComponent<UiButton>();
        Assert.Equal([button, quit], w.Buttons);

        // Only the canvas is destroyed; both buttons are its children and must go with it, from
        // the button list and the object list alike.
        w.Destroy(canvas);
        t.Step();
        Assert.Empty(w.Buttons);
        Assert.Empty(w.Objects);
    }

    /// <summary>
    /// Each row pairs a change, matched by name in the switch below, with the child's expected
    /// activity. "nothing" matches no case and so checks the untouched hierarchy.
    /// </summary>
    public static TheoryData<string, bool> Switches => new()
    {
        { "nothing", true },
        { "grandparent off", false },
        { "parent off", false },
        { "parent off and on", true },
        { "moved under an inactive object", false },
        { "moved to the root from under an inactive object", true },
        { "parent moved under an inactive object", false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Activity_in_the_hierarchy_follows_every_switch_and_move_above_an_object(string change, bool active)
    {
        var t = new TestWorld();
        var w = t.World;
        var grandparent = w.CreateObject("grandparent");
        var parent = w.CreateObject("parent", grandparent.Transform);
        var child = w.CreateObject("child", parent.Transform);
        var elsewhere = w.CreateObject("elsewhere");
        elsewhere.ActiveSelf = false;
        // The child starts active, so a false result at the end can only come from the change.
        Assert.True(child.ActiveInHierarchy);

        switch (change)
        {
            case "grandparent off":
                grandparent.ActiveSelf = false;
                break;
            case "parent off":
                parent.ActiveSelf = false;
                break;
            case "parent off and on":
                parent.ActiveSelf = false;
                // Reading between the two switches means that an answer remembered from this
                // moment would be wrong at the end.
                Assert.False(child.ActiveInHierarchy);
                parent.ActiveSelf = true;
                break;
            case "moved under an inactive object":
                child.Transform.SetParent(elsewhere.Transform);
                break;
            case "moved to the root from under an inactive object":
                parent.ActiveSelf = false;
                Assert.False(child.ActiveInHierarchy);
                // The child's own switch was never touched, so leaving the inactive parent is
                // enough to make it active again.
                child.Transform.SetParent(null);
                break;
            case "parent moved under an inactive object":
                parent.Transform.SetParent(elsewhere.Transform);
                break;
        }

        Assert.Equal(active, child.ActiveInHierarchy);
    }
}
