/*
 * Checks that GamesCatalog.Find gives the achievement of a listed id and null for an unlisted one,
 * and that the constructor throws, naming the id, when one is listed twice.
 */
using Loopmoji.Platform.Services.Local;

namespace Loopmoji.Platform.Tests.Services;

public class GamesCatalogTests
{
    [Fact]
    public void A_catalogue_finds_its_achievements_and_refuses_an_id_listed_twice()
    {
        Assert.Equal("Bar Crawl", TestCatalog.Games.Find("Tq4Hv2-na7PDKBMSCw")?.Title);
        Assert.Null(TestCatalog.Games.Find("Tq4Hv2-na7PDKBMSZZ"));
        var error = Assert.Throws<ArgumentException>(() => new GamesCatalog("board", TestCatalog.Days, [new("a", "A", "", "Star"), new("a", "B", "", "Star")]));
        Assert.Contains("a is listed twice", error.Message);
    }
}
