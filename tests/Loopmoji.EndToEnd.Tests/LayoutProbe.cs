using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.EndToEnd.Tests;

/// <summary>
/// Where the controls the scenario clicks lie, read from the real scene data in a headless
/// world, so the test follows the layout instead of copying its numbers.
/// </summary>
public static class LayoutProbe
{
    /// <summary>Reference-pixel positions (origin bottom-left of 1920×1080) of the named controls.</summary>
    public static Dictionary<string, Vector2> Controls()
    {
        Log.ToConsole = false;
        var dataDir = Directory.CreateTempSubdirectory("loopmoji-layout-").FullName;
        var world = GameScenes.NewWorld(1, new WorldServices { DataFolder = dataDir });
        // The templates are the world's: it is entered while they are cloned.
        using var entered = world.Enter();
        GameScenes.Start(world);
        for (var i = 0; i < 3; i++)
            world.Step(default);
        var found = new Dictionary<string, Vector2>
        {
            ["PlBut"] = At(world.Find("PlBut")!),
            ["CustBut"] = At(world.Find("CustBut")!),
        };
        found["PauseBut"] = At(world.Clone(InGameHud.Template).FindChild("PauseBut")!);
        found["Resume"] = At(world.Clone(PausePanel.Template).FindChild("Resume")!);
        var panel = world.Clone(GameOverPanel.Template);
        for (var i = 0; i < 120; i++)
            world.Step(default);
        found["Restart"] = At(panel.FindChild("Restart")!);
        Directory.Delete(dataDir, recursive: true);
        return found;
    }

    private static Vector2 At(GameObject obj) => new(obj.Transform.Position.X, obj.Transform.Position.Y);

    /// <summary>A reference point in a window of the given size, y down as X11 counts it.</summary>
    public static (int X, int Y) InWindow(Vector2 reference, int width, int height)
    {
        var scale = MathF.Min(width / 1920f, height / 1080f);
        var offsetX = (width - (1920 * scale)) / 2;
        var offsetY = (height - (1080 * scale)) / 2;
        return ((int)MathF.Round(offsetX + (reference.X * scale)), (int)MathF.Round(height - offsetY - (reference.Y * scale)));
    }
}
