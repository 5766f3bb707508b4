using System.Numerics;

namespace Loopmoji.Platform.Tests.Engine;

/// <summary>
/// The interface scale: a screen grows about the window's centre as far as its layout's room
/// fits, its anchored parts keep to their edges, and 100 % leaves every pose as it was.
/// </summary>
public class InterfaceScaleTests
{
    /// <summary>A screen of a 1280×720 window that needs two thirds of the reference, with a part anchored top right that takes another place once grown.</summary>
    private static (World World, GameObject Root, GameObject Corner) Screen(int percent, Vector2? grown = null)
    {
        var world = new World { ScreenSize = new Vector2(1280, 720) };
        world.Services.Settings.SetInt(DeviceSettings.InterfaceScaleKey, percent);
        var root = world.CreateObject("ui");
        root.AddComponent<Canvas>().LeastRoom = Canvas.ReferenceSize / 1.5f;
        root.AddComponent<UiRect>().Size = Canvas.ReferenceSize;
        var corner = UiRect.CreateChild(root, "corner", new Vector2(850, 445), new Vector2(140, 140));
        UiAnchor.To(corner, Vector2.One, grown);
        world.Step(default);
        return (world, root, corner);
    }

    [Theory]
    // Stored percent, the screen's growth, the corner's place (reference pixels from the centre).
    [InlineData(100, 1f, 850f, 445f)]
    [InlineData(125, 1.25f, 850 - 192f, 445 - 108f)]
    [InlineData(200, 1.5f, 850 - 320f, 445 - 180f)]
    [InlineData(500, 1.5f, 850 - 320f, 445 - 180f)]
    [InlineData(20, 1f, 850f, 445f)]
    public void A_screen_grows_as_far_as_its_room_fits_and_its_corner_keeps_to_the_window(int percent, float growth, float x, float y)
    {
        var (_, root, corner) = Screen(percent);

        Assert.Equal(1280 / 1920f * growth, root.Transform.LocalScale.X, 5);
        Assert.Equal(new Vector2(x, y), new Vector2(corner.Transform.LocalPosition.X, corner.Transform.LocalPosition.Y));
        // The corner's far edge stays as far inside the window at every scale: 40 reference pixels of its room.
        var edge = corner.Transform.Position.X + (70 * root.Transform.LocalScale.X);
        Assert.Equal(1280 - (40 * root.Transform.LocalScale.X), edge, 2);
    }

    [Fact]
    public void At_100_percent_the_pose_is_the_unscaled_fit_to_the_bit()
    {
        var (_, root, corner) = Screen(100, grown: new Vector2(0, 0));
        var plain = new World { ScreenSize = new Vector2(1280, 720) };
        var reference = plain.CreateObject("ui");
        reference.AddComponent<Canvas>();
        plain.Step(default);

        Assert.Equal(reference.Transform.LocalScale, root.Transform.LocalScale);
        Assert.Equal(new Vector3(850, 445, 0), corner.Transform.LocalPosition);
    }

    [Fact]
    public void A_grown_screen_takes_its_grown_places_and_a_move_made_meanwhile_is_kept_when_the_scale_changes()
    {
        var (world, _, corner) = Screen(200, grown: new Vector2(-700, 425));
        Assert.Equal(new Vector3(-700 - 320, 425 - 180, 0), corner.Transform.LocalPosition);

        // A menu sliding away moves its parts; a scale changed then must not bring them back.
        corner.Transform.LocalPosition += new Vector3(0, 1000, 0);
        world.Services.Settings.SetInt(DeviceSettings.InterfaceScaleKey, 100);
        world.Step(default);

        Assert.Equal(new Vector3(850, 445 + 1000, 0), corner.Transform.LocalPosition);
    }

    [Fact]
    public void A_part_told_to_stay_home_leaves_its_grown_place_at_once()
    {
        var (world, _, corner) = Screen(200, grown: new Vector2(-700, 425));

        corner.GetComponent<UiAnchor>()!.StayHome();
        world.Step(default);

        Assert.Equal(new Vector3(850 - 320, 445 - 180, 0), corner.Transform.LocalPosition);
    }

    [Fact]
    public void A_screen_laid_out_for_the_whole_reference_keeps_its_size_at_any_scale()
    {
        var world = new World { ScreenSize = new Vector2(1280, 720) };
        world.Services.Settings.SetInt(DeviceSettings.InterfaceScaleKey, 200);
        var root = world.CreateObject("ui");
        root.AddComponent<Canvas>();

        world.Step(default);

        Assert.Equal(1280 / 1920f, root.Transform.LocalScale.X, 5);
        Assert.Equal(Canvas.ReferenceSize, root.GetComponent<Canvas>()!.Room);
    }
}
