/*
 * Checks that giving an action a key or button already in use swaps the two, that nothing is
 * listened for afterwards, and that another KeyBindings on the same settings finds the key.
 */
namespace Loopmoji.Platform.Tests.Services;

public class KeyBindingsTests
{
    [Fact]
    public void A_key_given_to_one_action_leaves_the_action_that_had_it_with_the_old_key_and_is_stored()
    {
        var stored = new StoredSettings();
        var bindings = new KeyBindings(stored);
        bindings.Listen(BoundAction.Jump);

        bindings.SetKey(BoundAction.Jump, "P");
        bindings.SetButton(BoundAction.Back, "South");

        // Pause held P, so it receives Space, the key Jump gives up; Back is not involved and
        // keeps Escape.
        Assert.Equal(("P", "Space", "Escape"), (bindings.Key(BoundAction.Jump), bindings.Key(BoundAction.Pause), bindings.Key(BoundAction.Back)));
        Assert.Equal(("East", "Start", "South"), (bindings.Button(BoundAction.Jump), bindings.Button(BoundAction.Pause), bindings.Button(BoundAction.Back)));
        Assert.Null(bindings.Listening);
        Assert.Equal("P", new KeyBindings(stored).Key(BoundAction.Jump));
    }
}
