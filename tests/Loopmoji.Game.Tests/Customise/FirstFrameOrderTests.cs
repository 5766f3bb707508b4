/*
 * Checks that a world starts parents before their children, and that the customisation screen is
 * laid out to suit: its controller sits on the root and its catalogue directly below. The last
 * test opens the screen twice through CustomiseRig, to see that the static lists of panels and
 * tiles follow the newest clone.
 */
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Customise;

public class FirstFrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Must be set between AddComponent and the first Step, since Start uses it unchecked.
        /// </summary>
        public List<string>? log;

        public override void Start() => log!.Add(GameObject.Name);
    }

    [Fact]
    public void Parents_start_before_children_even_when_the_child_was_made_first()
    {
        Log.ToConsole = false;
        var world = new World();
        using var entered = world.Enter();
        var order = new List<string>();
        // Made and equipped first, so creation order alone would give Child, Parent.
        var child = world.CreateObject("Child");
        child.AddComponent<Recorder>().log = order;
        var parent = world.CreateObject("Parent");
        parent.AddComponent<Recorder>().log = order;
        child.Transform.SetParent(parent.Transform);

        world.Step(default);

        Assert.Equal(["Parent", "Child"], order);
    }

    [Fact]
    public void The_screen_controller_sits_on_the_root_above_the_catalogue()
    {
        // Templates are built in the world on this thread.
        using var entered = new World().Enter();
        var template = Scenes.CustomiseScreen.Template;
        var catalogue = template.GetComponentInChildren<EmojiSpawning>()!;

        Assert.NotNull(template.GetComponent<CustCanvScript>());
        Assert.Same(template.Transform, catalogue.Transform.Parent);
    }

    [Fact]
    public void The_catalogue_finds_the_panels_of_its_own_screen_at_the_first_and_every_later_opening()
    {
        using var rig = new CustomiseRig();
        Assert.Null(CustCanvScript.rt);
        rig.Open();
        // Leaves the smaller DCust row showing, so tiles carried over to the second opening would
        // spoil the count of 26, the size of ACust.
        rig.Show("DCust");
        rig.Controller.Back();
        rig.Game.Step();

        rig.Open();

        Assert.All(CustCanvScript.rt!, p => Assert.Same(rig.Screen.Transform, p.Transform.Parent));
        Assert.All(rig.Tiles, t => Assert.Same(rig.Screen.Transform, t.Transform.Parent));
        Assert.Equal(26, rig.Tiles.Count);
    }
}
