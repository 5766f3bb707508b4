using System.Formats.Nrbf;
using Loopmoji.Platform;
using Loopmoji.Platform.Serialization;

namespace Loopmoji.Game;

/// <summary>
/// The two save files, the best score and the chosen skin, each one MS-NRBF record. Every
/// call reads or writes the whole file; nothing is cached.
/// </summary>
public static class SaveLoadScript
{
    /// <summary>Name of the skin used when no skin was ever saved.</summary>
    internal static Func<string> DefaultSkinName
    {
        get => World.Current.State<SaveSeams>().DefaultSkinName;
        set => World.Current.State<SaveSeams>().DefaultSkinName = value;
    }

    private const string ScoreClass = "Score";
    private const string ScoreMember = "highscore";
    private const string SkinClass = "Skin";
    private const string SkinMember = "spr";

    private static readonly string libraryName =
        typeof(Score).Assembly.GetName().Name + ", Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private static string ScorePath => DataFolder.Path + "/player.darqu";

    private static string SkinPath => DataFolder.Path + "/skin.darqu";

    /// <summary>Stores <paramref name="score"/> as it is; keeping the larger one is the caller's business.</summary>
    public static void SaveScore(int score) =>
        SaveFile.Write(ScorePath, SingleMemberRecord.Encode(libraryName, ScoreClass, ScoreMember, score), ScoreClass, ScoreFrom);

    /// <summary>The stored best score; 0 when there is none yet; null when the file holds another record.</summary>
    public static Score? LoadScore() => SaveFile.Read(ScorePath, ScoreClass, ScoreFrom, static () => new Score(0));

    public static void SaveSkin(string? skin) =>
        SaveFile.Write(SkinPath, SingleMemberRecord.Encode(libraryName, SkinClass, SkinMember, skin), SkinClass, SkinFrom);

    /// <summary>
    /// The chosen skin; the default skin when none was saved or the saved name is no emoji
    /// (that file is kept aside); null when the file holds another record.
    /// </summary>
    public static Skin? LoadSkin() => SaveFile.Read(SkinPath, SkinClass, SkinFrom, static () => new Skin(DefaultSkinName()));

    /// <summary>The stored best score, 0 when the file holds no score record.</summary>
    public static int BestScoreOrZero() => LoadScore()?.highscore ?? 0;

    /// <summary>The chosen skin's sprite name, the default skin's when the file holds none.</summary>
    public static string SkinNameOrDefault() => LoadSkin()?.spr ?? DefaultSkinName();

    private static Score? ScoreFrom(ClassRecord record, out string problem)
    {
        problem = $"its {ScoreClass} record does not hold a whole-number {ScoreMember}";
        return record.HasMember(ScoreMember) && record.GetRawValue(ScoreMember) is int highscore ? new Score(highscore) : null;
    }

    private static Skin? SkinFrom(ClassRecord record, out string problem)
    {
        problem = $"its {SkinClass} record does not hold a text {SkinMember}";
        if (!record.HasMember(SkinMember) || record.GetRawValue(SkinMember) is not (string or null))
            return null;
        var spr = record.GetRawValue(SkinMember) as string;
        if (spr is not null && SkinNames.IsEmoji(spr, DefaultSkinName()))
            return new Skin(spr);
        problem = spr is null ? "its skin has no name" : $"its skin name of {spr.Length} characters names no emoji";
        return null;
    }
}
