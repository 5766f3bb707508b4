/*
 * Drives the rating dialog as a player would and checks when it opens, what an answer stores and
 * how it closes. The tests call Init with a count of openings, then feed clicks, keys or frame
 * times to the dialog through Update, and read the outcome from the dialog, Settings or
 * RatingPolicy. The style and the dialog are reached through static members of LocalRatingPrompt,
 * so the constructor sets the style and Dispose clears it again.
 */
using Loopmoji.Platform.Services.Rating;

namespace Loopmoji.Platform.Tests.Services;

[Collection(ServiceCollection.Name)]
public sealed class RatingPromptTests : ServiceFixture
{
    public RatingPromptTests() => LocalRatingPrompt.DialogStyle = Style;

    public override void Dispose()
    {
        LocalRatingPrompt.DialogStyle = null;
        base.Dispose();
    }

    /// <summary>
    /// xUnit makes a new fixture for each case, with settings in a new folder, so 15 and 40 ask
    /// here with no answer given at 5.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(15, true)]
    [InlineData(40, true)]
    [InlineData(41, false)]
    [InlineData(0, false)]
    public void Asks_at_the_5th_15th_and_40th_opening(int openCount, bool asks)
    {
        new LocalRatingPrompt().Init(openCount);

        Assert.Equal(asks, LocalRatingPrompt.Dialog?.IsOpen ?? false);
    }

    [Theory]
    [InlineData("NotNow", true)]
    [InlineData("Never", false)]
    [InlineData("Star4", false)]
    public void The_answer_decides_whether_it_asks_again(string button, bool asksAgain)
    {
        var prompt = new LocalRatingPrompt();
        prompt.Init(5);
        var dialog = LocalRatingPrompt.Dialog!;

        Click(dialog, Find(dialog.Root, button));
        // A rating is thanked for first.
        dialog.Update(default, RatingDialog.ThanksSeconds);
        Assert.False(dialog.IsOpen);
        prompt.Init(15);

        // The variable still holds the dialog from the first Init, so the NotNow case passes only
        // if the second Init opens that same object again.
        Assert.Equal(asksAgain, dialog.IsOpen);
    }

    [Fact]
    public void A_rating_is_remembered_in_the_settings()
    {
        var prompt = new LocalRatingPrompt();
        prompt.Init(5);

        Click(LocalRatingPrompt.Dialog!, Find(LocalRatingPrompt.Dialog!.Root, "Star4"));

        Assert.Equal(4, Settings.GetInt(RatingPolicy.StarsSetting));
        Assert.Equal((int)RatingAnswer.Rated, Settings.GetInt(RatingPolicy.AnswerSetting));
    }

    [Theory]
    [InlineData("Star1", 1)]
    [InlineData("Star4", 4)]
    [InlineData("Star5", 5)]
    [InlineData("Never", 0)]
    [InlineData("Heading", 0)]
    public void The_stars_up_to_the_one_pointed_at_light_up(string under, int lit)
    {
        new LocalRatingPrompt().Init(5);
        var dialog = LocalRatingPrompt.Dialog!;
        // Fit lays the canvas out at the reference size, so that the position read next matches
        // the pointer's coordinates. Click does this itself, but here the pointer only hovers.
        dialog.Root.GetComponent<Canvas>()!.Fit(Canvas.ReferenceSize);
        var p = Find(dialog.Root, under).Transform.Position;

        dialog.Update(new InputSnapshot { PointerPosition = new(p.X, p.Y) }, 1 / 60f);

        Assert.Equal(lit, dialog.LitStars);
    }

    [Fact]
    public void A_rating_is_thanked_for_with_its_stars_lit_and_the_dialog_then_closes_by_itself()
    {
        new LocalRatingPrompt().Init(5);
        var dialog = LocalRatingPrompt.Dialog!;

        Click(dialog, Find(dialog.Root, "Star2"));
        dialog.Update(default, 1 / 60f);

        Assert.True(dialog.IsOpen && dialog.Thanking);
        Assert.Equal(2, dialog.LitStars);
        Assert.StartsWith("Thank you", TextOf(dialog.Root, "Question"), StringComparison.Ordinal);
        Assert.False(Find(dialog.Root, "Never").ActiveInHierarchy);
        // The whole thanking time is passed as one frame's length, so the test need not wait for
        // it.
        dialog.Update(default, RatingDialog.ThanksSeconds);
        Assert.False(dialog.IsOpen);
    }

    [Fact]
    public void The_keys_reach_a_star_and_rate_with_it()
    {
        new LocalRatingPrompt().Init(5);
        var dialog = LocalRatingPrompt.Dialog!;

        Press(dialog, Key.Right);
        Assert.Equal("Star1", dialog.FocusedControl?.GameObject.Name);
        // The first Right reached Star1, so three more steps lead to Star4; the pad's key counts
        // as one of them.
        foreach (var key in new[] { Key.Right, Key.Right, Key.PadRight })
            Press(dialog, key);
        Assert.Equal("Star4", dialog.FocusedControl?.GameObject.Name);
        Press(dialog, Key.Enter);

        Assert.True(dialog.Thanking);
        Assert.Equal(4, Settings.GetInt(RatingPolicy.StarsSetting));
        dialog.Update(default, RatingDialog.ThanksSeconds);
        Assert.False(dialog.IsOpen);
    }

    [Fact]
    public void Escape_means_not_now()
    {
        new LocalRatingPrompt().Init(5);

        Press(LocalRatingPrompt.Dialog!, Key.Escape);

        Assert.False(LocalRatingPrompt.Dialog!.IsOpen);
        // Asks the policy itself: after Escape at opening 5, opening 15 must still qualify.
        Assert.True(RatingPolicy.ShouldAsk(15));
    }

    [Fact]
    public void Without_a_window_nothing_is_shown()
    {
        // Takes back the style the constructor set; with it, opening 5 would show the dialog.
        LocalRatingPrompt.DialogStyle = null;

        new LocalRatingPrompt().Init(5);

        Assert.Null(LocalRatingPrompt.Dialog);
        Assert.Null(Overlays.Suspending);
    }
}
