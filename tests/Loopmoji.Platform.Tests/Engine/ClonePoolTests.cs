/*
 * Checks the pool that reuses destroyed copies of a template, and the lists in which a world keeps
 * its components. Destroying takes full effect in the next Step, so the tests step before they
 * look at Free or at a list. A reused copy must look like a new clone from outside: template
 * values, references to itself, a newer Id and a place at the end of the lists.
 */
using System.Numerics;
using System.Reflection;

namespace Loopmoji.Platform.Tests.Engine;

public class ClonePoolTests
{
    /// <summary>A particle: a sprite that a behaviour fades, with a reference to its own renderer.</summary>
    private static GameObject Particle()
    {
        var particle = Templates.Create("Dot");
        particle.Tag = "Fx";
        particle.Transform.LocalScale = new Vector3(0.5f);
        var renderer = particle.AddComponent<SpriteRenderer>();
        renderer.Color = new Color(1, 0.8f, 0, 1);
        var probe = particle.AddComponent<Probe>();
        probe.Label = "dot";
        // Friend and Bound both point back into the particle itself. A copy must have them
        // pointing to its own object and its own probe, not to the template's.
        probe.Friend = particle;
        probe.Bound = probe.Poke;
        return particle;
    }

    [Fact]
    public void A_destroyed_copy_comes_back_as_the_next_copy_as_a_fresh_clone_would_be()
    {
        using var t = new TestWorld();
        var template = Particle();
        var pool = t.World.PoolOf(template);
        var first = pool.Clone();
        t.Step();
        // Spoils every kind of value the pool has to restore: transform, component fields, tag and
        // active state.
        first.Transform.LocalScale = new Vector3(0.1f);
        first.GetComponent<SpriteRenderer>()!.Color = new Color(0, 0, 0, 0.05f);
        first.GetComponent<Probe>()!.Label = "faded";
        first.Tag = "Gone";
        first.ActiveSelf = false;
        // Created between the two uses of the copy, so that its Id shows whether the reused copy
        // was given a newer one.
        var other = t.World.CreateObject("other");
        t.World.Destroy(first);
        t.Step();
        Assert.Equal(1, pool.Free);
        // The journal is shared by all probes, so the entries from the first use are dropped here.
        Probe.Journal.Clear();

        var again = pool.Clone();

        Assert.Same(first, again);
        Assert.Equal(0, pool.Free);
        Assert.False(again.IsDestroyed);
        Assert.True(again.ActiveSelf);
        Assert.Equal(("Dot (Clone)", "Fx", new Vector3(0.5f)), (again.Name, again.Tag, again.Transform.LocalScale));
        Assert.Equal(new Color(1, 0.8f, 0, 1), again.GetComponent<SpriteRenderer>()!.Color);
        var probe = again.GetComponent<Probe>()!;
        Assert.Same(again, probe.Friend);
        Assert.Same(probe, probe.Bound!.Target);
        Assert.True(again.Id > other.Id);
        Assert.Same(again, t.World.Objects[^1]);
        Assert.Same(again.GetComponent<SpriteRenderer>(), t.World.SpriteRenderers[^1]);
        // Two steps have run, hence the 2. The label is "dot" and not "faded", so the fields were
        // restored before the probe woke; start and update follow in the third step.
        Assert.Equal(["2 awake dot"], Probe.Journal);
        t.Step();
        Assert.Equal(["2 awake dot", "3 start dot", "3 update dot"], Probe.Journal);
    }

    [Fact]
    public void Only_destroyed_copies_of_the_templates_shape_are_reused()
    {
        using var t = new TestWorld();
        var template = Particle();
        var pool = t.World.PoolOf(template);
        // Three copies that must not be reused: this one is still alive, the next gains a
        // component the template lacks, and the last is cloned without the pool.
        var live = pool.Clone();
        var grown = pool.Clone();
        grown.AddComponent<Body2D>();
        var plain = Scene.Clone(template);
        t.World.Destroy(grown);
        t.World.Destroy(plain);
        t.Step();

        Assert.Equal(0, pool.Free);
        var next = pool.Clone();
        Assert.NotSame(live, next);
        Assert.NotSame(grown, next);
        Assert.NotSame(plain, next);
        Assert.Same(pool, t.World.PoolOf(template));
    }

    public static TheoryData<string> Kinds => ["sprite", "canvas", "camera", "animator", "audio", "text", "focus", "collider", "started behaviour", "waiting behaviour"];

    /// <summary>The end of a frame compacts only the lists that held a destroyed component: every kind must still leave its list.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_destroyed_component_leaves_the_list_that_held_it(string kind)
    {
        using var t = new TestWorld();
        var keep = t.World.CreateObject("keep");
        keep.AddComponent<SpriteRenderer>();
        var obj = t.World.CreateObject("gone");
        // A kind that is not named in the switch falls through to pendingStart, so a new kind
        // needs its own arm as well as an entry in Kinds.
        Func<bool> listed = kind switch
        {
            "sprite" => Holds(t.World, "spriteRenderers", obj.AddComponent<SpriteRenderer>()),
            "canvas" => Holds(t.World, "canvases", obj.AddComponent<Canvas>()),
            "camera" => Holds(t.World, "cameras", obj.AddComponent<Camera>()),
            "animator" => Holds(t.World, "animators", obj.AddComponent<Animator>()),
            "audio" => Holds(t.World, "audioSources", obj.AddComponent<AudioSource>()),
            "text" => Holds(t.World, "worldTexts", obj.AddComponent<WorldText>()),
            "focus" => Holds(t.World, "focusScopes", obj.AddComponent<FocusScope>()),
            "collider" => Holds(t.World.Physics, "colliders", obj.AddComponent<BoxCollider2D>()),
            "started behaviour" => Holds(t.World, "behaviours", obj.AddComponent<Probe>()),
            _ => Holds(t.World, "pendingStart", obj.AddComponent<Probe>()),
        };
        // A behaviour waits in pendingStart until its first step, so it must be stepped once
        // before it can be found among the started ones.
        if (kind == "started behaviour")
            t.Step();
        Assert.True(listed());

        t.World.Destroy(obj);
        t.Step();

        Assert.False(listed());
        Assert.DoesNotContain(obj, t.World.Objects);
        // The renderer that was not destroyed must survive the compacting, and must be listed
        // once.
        Assert.Single(t.World.SpriteRenderers, r => r.GameObject == keep);
    }

    /// <summary>Whether the engine's private list <paramref name="field"/> of <paramref name="owner"/> still holds <paramref name="item"/>.</summary>
    private static Func<bool> Holds(object owner, string field, Component item)
    {
        // The field is looked up by name on the owner's own type, so renaming it in the engine
        // breaks these cases at run time, not when compiling.
        var list = (System.Collections.IList)owner.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(owner)!;
        // Looks at the list object fetched above, so the check holds only while the engine
        // compacts that list in place and does not replace it.
        return () => list.Contains(item);
    }
}
