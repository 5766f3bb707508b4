/*
 * Checks that the sprites, sounds and font the game refers to can be loaded, and that each skin
 * folder holds its numbered run of names with no gap or extra. The theory rows come from static
 * methods that reflect over the constant holders and read the catalogues, so a new constant
 * becomes a new case by itself. xUnit builds an instance per case, so the constructor enters a
 * fresh world before each one and Dispose leaves it.
 */
using System.Reflection;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Assets;

public sealed class ResourceTests : IDisposable
{
    // The assets are the ones of the world on this thread: a world for each test.
    private readonly World world = new();
    private readonly WorldScope entered;

    public ResourceTests() => entered = world.Enter();

    public void Dispose() => entered.Dispose();

    /// <summary>
    /// Only const strings pass the IsLiteral filter. A static readonly string would be left out,
    /// and GetRawConstantValue would throw on it.
    /// </summary>
    private static IEnumerable<string> Constants(Type holder) =>
        holder.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);

    public static TheoryData<string> SpritePaths()
    {
        // Achievement icons are sprites the game names elsewhere too: each path once.
        var names = Constants(typeof(SpriteNames)).Concat(["a", "Audio", "AudioMut", "r1", "r2", "r3", "r4"])
            .Concat(PickUps.All.Select(p => p.Sprite))
            .Concat(AchievementCatalog.Create().Achievements.Select(a => a.Icon));
        var paths = new TheoryData<string>();
        foreach (var path in names.Distinct(StringComparer.Ordinal))
            paths.Add(path);
        return paths;
    }

    [Theory]
    [MemberData(nameof(SpritePaths))]
    public void Every_sprite_the_game_names_is_packaged(string path) => Assert.NotNull(Resources.LoadSprite(path));

    public static TheoryData<string> SoundNames() => [.. Constants(typeof(Scenes.SoundNames))];

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Every_sound_the_game_names_is_packaged(string name) => Assert.NotNull(Resources.LoadSound(name));

    [Theory]
    [InlineData("ACust", "", 26)]
    [InlineData("BCust", "b", 16)]
    [InlineData("CCust", "c", 16)]
    [InlineData("DCust", "d", 8)]
    public void Each_skin_folder_holds_exactly_its_numbered_emoji(string folder, string prefix, int count)
    {
        var names = Resources.LoadAllSprites(folder).Select(s => s.Name).Order(StringComparer.Ordinal);
        // Both sides are sorted ordinally, which puts b10 before b2 in each, so the comparison
        // fails only on a missing, extra or repeated name.
        var expected = Enumerable.Range(1, count).Select(n => prefix + n).Order(StringComparer.Ordinal);
        Assert.Equal(expected, names);
    }

    [Fact]
    public void The_font_is_packaged() => Assert.True(File.Exists(Resources.Index.FontPath));
}
