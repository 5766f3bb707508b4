/*
 * Builds empty folder trees in a temporary directory and checks which assets folder ResourceIndex
 * finds from the program's own folder. An assets folder with a sprites folder inside is all that
 * these layouts contain, so that is enough for it to be recognised.
 */
namespace Loopmoji.Platform.Tests.Engine;

/// <summary>The program finds its assets beside itself, in a macOS app's Resources, or up the build tree.</summary>
public sealed class AssetsFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("loopmoji-assets-folder-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Make(string relative) => Directory.CreateDirectory(Path.Combine(root, relative)).FullName;

    /// <summary>
    /// In the third layout the search climbs four levels, from net10.0 through Debug, bin and app
    /// to repo.
    /// </summary>
    [Theory]
    [InlineData("game", "game/assets/sprites", "game/assets")]
    [InlineData("Loopmoji.app/Contents/MacOS", "Loopmoji.app/Contents/Resources/assets/sprites", "Loopmoji.app/Contents/Resources/assets")]
    [InlineData("repo/app/bin/Debug/net10.0", "repo/assets/sprites", "repo/assets")]
    public void The_assets_are_found_where_each_layout_keeps_them(string program, string sprites, string expected)
    {
        var folder = Make(program);
        Make(sprites);

        Assert.Equal(Path.Combine(root, expected), ResourceIndex.FindAssetsFolder(folder));
    }

    [Fact]
    public void Assets_beside_the_program_win_over_a_bundles_Resources()
    {
        // Both places are filled here, so the order in which they are tried decides the result.
        var folder = Make("Loopmoji.app/Contents/MacOS");
        Make("Loopmoji.app/Contents/MacOS/assets/sprites");
        Make("Loopmoji.app/Contents/Resources/assets/sprites");

        Assert.Equal(Path.Combine(folder, "assets"), ResourceIndex.FindAssetsFolder(folder));
    }
}
