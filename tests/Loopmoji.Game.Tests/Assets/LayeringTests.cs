/*
 * Reads the references recorded in the compiled game and engine assemblies, so a forbidden
 * dependency fails here once code uses it; the C# compiler leaves out references that no code
 * needs.
 */
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Assets;

public class LayeringTests
{
    private static List<string> References(Type inLayer) => inLayer.Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();

    [Fact]
    public void The_game_sees_only_the_engine_layer_and_neither_sees_the_window_library()
    {
        Assert.Contains("Loopmoji.Platform", References(typeof(GameScript)));
        foreach (var layer in new[] { typeof(GameScript), typeof(World) })
            Assert.DoesNotContain(References(layer), name => name.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase) || name == "Loopmoji.Platform.Raylib");
    }
}
