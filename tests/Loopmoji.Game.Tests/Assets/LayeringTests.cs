namespace Loopmoji.Game.Tests.Assets;

public class LayeringTests
{
    [Fact]
    public void The_game_sees_only_the_engine_layer_never_the_window_library()
    {
        var references = typeof(GameScript).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("Loopmoji.Platform", references);
        Assert.DoesNotContain(references, name => name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }
}
