
/*
 * Looks up sprites in one index built from the assets folder, to check that unknown paths give
 * null and that a folder's listing is sorted.
 */
namespace Loopmoji.Platform.Tests.Engine;

public class ResourceTests
{
    private static readonly ResourceIndex index = new(ResourceIndex.FindAssetsFolder());

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("a.png")]
    [InlineData("")]
    [InlineData("ACust/../a")]
    public void Paths_outside_the_index_find_nothing(string path) => Assert.Null(index.Sprite(path));

    [Fact]
    public void A_folder_lists_its_sprites_in_ordinal_order_of_their_names()
    {
        var names = index.Folder("BCust").Select(s => s.Name).ToList();
        Assert.Equal(16, names.Count);
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
        Assert.Equal("b1", names[0]);
        // Ordinal order compares character by character, so b10 comes before b2.
        Assert.Equal("b10", names[1]);
    }
}
