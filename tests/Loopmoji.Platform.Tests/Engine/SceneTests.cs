
/*
 * Checks scene loading and object lookup in a world with two small scenes, each making one tagged
 * object. LoadSceneNow sets up the starting scene at once, while Scene.Load only asks for a change
 * that the next t.Step() carries out.
 */
namespace Loopmoji.Platform.Tests.Engine;

public class SceneTests
{
    private static TestWorld WithScenes()
    {
        var t = new TestWorld();
        // The order of these calls sets the numbers used below: Launch is 0 and Game is 1.
        t.World.AddScene(new SceneDefinition("Launch", w => w.CreateObject("Music").Tag = "Audio"));
        t.World.AddScene(new SceneDefinition("Game", w => w.CreateObject("Field").Tag = "Field"));
        return t;
    }

    [Fact]
    public void Scene_loads_wait_for_the_end_of_the_frame_and_keep_marked_objects()
    {
        using var t = WithScenes();
        t.World.LoadSceneNow(0);
        var music = t.World.Find("Music")!;
        Scene.KeepOnLoad(music);

        Scene.Load(1);
        Assert.Equal("Launch", Scene.ActiveName);
        t.Step();

        Assert.Equal("Game", Scene.ActiveName);
        Assert.Same(music, t.World.FindWithTag("Audio"));
        Assert.NotNull(t.World.Find("Field"));

        var field = t.World.Find("Field")!;
        // Loading the scene that is already active must rebuild it: the old Field dies and a new
        // one takes its place, while the marked music lives on.
        Scene.Load("Game");
        t.Step();
        Assert.False(field.IsAlive());
        Assert.NotNull(t.World.Find("Field"));
        Assert.True(music.IsAlive());
    }

    [Theory]
    [InlineData("Field", true)]
    [InlineData("field", false)]
    [InlineData("Fiel", false)]
    public void Find_compares_names_and_tags_as_exact_strings(string name, bool found)
    {
        using var t = WithScenes();
        t.World.LoadSceneNow(1);
        Assert.Equal(found, t.World.Find(name) is not null);
        Assert.Equal(found, t.World.FindWithTag(name) is not null);
    }

    [Fact]
    public void A_load_of_an_unknown_scene_is_logged_and_ignored()
    {
        using var t = WithScenes();
        t.World.LoadSceneNow(1);
        Scene.Load("Nowhere");
        t.Step();
        Assert.Equal("Game", Scene.ActiveName);
    }
}
