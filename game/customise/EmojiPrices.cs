namespace Loopmoji.Game;

/// <summary>
/// Which emoji the best score unlocks, by sprite name; names not listed are free. The step
/// indexes the catalogue's price list (10, 20, … 100). Faces and animals need a best score
/// above the price; the fantasy emoji are unlocked by reaching it.
/// </summary>
internal static class EmojiPrices
{
    internal readonly record struct Price(int Step, bool ReachingIsEnough);

    private static readonly Dictionary<string, Price> prices = Build();

    public static bool TryGet(string name, out Price price) => prices.TryGetValue(name, out price);

    private static Dictionary<string, Price> Build()
    {
        var table = new Dictionary<string, Price>(StringComparer.Ordinal);
        Add(table, 0, false, "6", "7", "8", "9");
        Add(table, 1, false, "2", "20", "21");
        Add(table, 2, false, "16", "17", "18");
        Add(table, 3, false, "13", "14", "15");
        Add(table, 5, false, "19");
        Add(table, 6, false, "4", "5");
        Add(table, 1, false, "b13", "b14");
        Add(table, 2, false, "b15", "b16");
        Add(table, 3, false, "b2");
        Add(table, 4, false, "b6");
        Add(table, 5, false, "b7", "b8", "b9");
        Add(table, 4, true, "d6", "d7");
        Add(table, 6, true, "d1", "d2");
        Add(table, 7, true, "d4");
        Add(table, 8, true, "d3", "d5");
        Add(table, 9, true, "d8");
        return table;
    }

    private static void Add(Dictionary<string, Price> table, int step, bool reachingIsEnough, params string[] names)
    {
        foreach (var name in names)
            table.Add(name, new Price(step, reachingIsEnough));
    }
}
