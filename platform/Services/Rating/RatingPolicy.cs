namespace Loopmoji.Platform.Services.Rating;

/// <summary>
/// When to ask for a rating: at the 5th, 15th and 40th opening, until the player has
/// rated the game or said never. The answer lives in the stored settings.
/// </summary>
public static class RatingPolicy
{
    public const string AnswerSetting = "ratingAnswer";
    public const string StarsSetting = "ratingStars";

    private static readonly int[] askAt = [5, 15, 40];

    public static bool ShouldAsk(int openCount) =>
        (RatingAnswer)Settings.GetInt(AnswerSetting) == RatingAnswer.None && Array.IndexOf(askAt, openCount) >= 0;

    public static void Rated(int stars)
    {
        Settings.SetInt(StarsSetting, stars);
        Settings.SetInt(AnswerSetting, (int)RatingAnswer.Rated);
    }

    public static void Never() => Settings.SetInt(AnswerSetting, (int)RatingAnswer.Never);
}

/// <summary>What the player said to the rating prompt, as stored.</summary>
public enum RatingAnswer
{
    None = 0,
    Rated = 1,
    Never = 2,
}
