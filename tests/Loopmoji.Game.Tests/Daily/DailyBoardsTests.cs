/*
 * Checks that a day's board id, which is the leaderboard id, a slash and the date as yyyy-MM-dd,
 * reads back as its day, and that a day's claim is the bare date.
 */
namespace Loopmoji.Game.Tests.Daily;

public class DailyBoardsTests
{
    /// <summary>
    /// A null day means the id is refused: month 13, a two-digit year, a dash for the slash,
    /// another leaderboard, no date.
    /// </summary>
    [Theory]
    [InlineData("Tq4Hv2-na7PDKBMSAQ/2026-12-24", "2026-12-24")]
    [InlineData("Tq4Hv2-na7PDKBMSAQ/2026-13-01", null)]
    [InlineData("Tq4Hv2-na7PDKBMSAQ/26-12-24", null)]
    [InlineData("Tq4Hv2-na7PDKBMSAQ-2026-12-24", null)]
    [InlineData("Tq4Hv2-na7PDKBMSZZ/2026-12-24", null)]
    [InlineData("Tq4Hv2-na7PDKBMSAQ", null)]
    public void A_days_board_is_named_by_the_leaderboard_and_a_real_date(string id, string? day)
    {
        Assert.Equal(day is null ? null : DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture), DailyBoards.DayOf("Tq4Hv2-na7PDKBMSAQ", id));
    }

    [Fact]
    public void A_days_board_id_reads_back_as_its_day() =>
        Assert.Equal(new DateOnly(2026, 12, 24), DailyBoards.DayOf("main", DailyBoards.Id("main", new DateOnly(2026, 12, 24))));

    [Fact]
    public void A_days_run_is_claimed_by_its_date_as_games_db_kept_it_before() =>
        Assert.Equal("2026-12-24", DailyRun.Claim(new DateOnly(2026, 12, 24)));
}
