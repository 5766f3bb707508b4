/*
 * Fills the row with the tiles of whichever panel in CustCanvScript.rt is centred, and refills it
 * when another panel takes the centre. Start runs LoadList, which needs rt filled already;
 * BuildTile then clones each tile into the shared list, through which CustCanvScript finds the
 * tile to settle on. Locks are decided while tiles are built and kept in gg, so a score gained
 * later counts for wearing only after the next rebuild.
 */
using System.Globalization;
using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// The emoji catalogue: one tile per emoji of the centred category, in a row beside this
/// object. Emoji the best score has not unlocked are dimmed under the lock picture with
/// their price; the centred tile is enlarged and, when unlocked, worn by the player at once.
/// </summary>
public partial class EmojiSpawning : Behaviour
{
    /// <summary>
    /// Half a step, 182.5, lies under CustCanvScript's TileCapture of 200, so between two
    /// neighbours one tile is near enough to settle on; a step of 400 or more would leave gaps.
    /// </summary>
    private const float TileStep = 365f;

    private static readonly Vector3 rowOrigin = new(0, -350, 0);
    private static readonly Vector2 centredTileSize = new(125, 125);
    private static readonly Vector2 tileSize = new(80, 80);
    private static readonly Vector2 lockSize = new(60, 60);

    private string path = "";
    public Sprite? img;
    private Sprite[] gb = [];
    private GameObject? obj;
    private GameObject? reff;
    private GameObject? ospr;
    private GameObject? reff2;
    private Vector3 vect;
    private Vector3 old;
    /// <summary>
    /// Unlock flags indexed by the number from Conv, so "6" and "b6" share entry 6; a build
    /// rewrites the entries of the tiles it makes.
    /// </summary>
    private bool[] gg = [];
    private int[] price = [];
    public GameObject? prc;

    public override void Start()
    {
        // UnlockDiagnostics reads entries 1 to 26, so the array must hold at least 27.
        gg = new bool[100];
        price = [10, 20, 30, 40, 50, 60, 70, 80, 90, 100];
        LoadList();
    }

    public override void Update()
    {
        foreach (var panel in CustCanvScript.rt!)
        {
            // LoadList stores the centred panel's name in path, which stops the row from being
            // rebuilt in every frame.
            if (Centring.IsCentred(panel.Transform) && panel.GameObject.Name != path)
                Rebuild();
        }

        foreach (var tile in list!)
        {
            var rect = tile.GetComponent<UiRect>()!;
            if (Centring.IsCentred(tile.Transform))
            {
                rect.Size = centredTileSize;
                if (tile.GetComponent<UiImage>()!.Sprite is { } sprite && IsFree(sprite.Name))
                    Wear(sprite);
            }
            if (!Centring.IsCentred(tile.Transform))
                rect.Size = tileSize;
        }

        UnlockDiagnostics.Write(gg);
    }

    private void Rebuild()
    {
        // Building moved this object along the row, so it has to go back before LoadList takes its
        // position as the start.
        Transform.LocalPosition = rowOrigin;
        foreach (var tile in list!)
            Scene.Destroy(tile);
        list.Clear();
        LoadList();
    }

    private void LoadList()
    {
        foreach (var panel in CustCanvScript.rt!)
        {
            if (Centring.IsCentred(panel.Transform))
                path = panel.GameObject.Name;
        }
        list = [];
        gb = [.. Resources.LoadAllSprites(path)];
        // Ordinal order compares characters, not numbers: "b13" comes before "b2".
        Array.Sort(gb, static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        vect = old = Transform.LocalPosition;
        // With five sprites from x = 0, half is 2: tiles 0 and 1 land at 0 and 365 and leave this
        // object at 730. Resetting vect does not move the object, so tile 2 lands at 730, then
        // tiles 3 and 4 at -365 and -730.
        var half = gb.Length / 2;
        for (var i = 0; i < half; i++)
            BuildTile(i, TileStep);
        vect = old;
        for (var i = half; i < gb.Length; i++)
            BuildTile(i, -TileStep);
    }

    private void BuildTile(int i, float step)
    {
        var sprite = gb[i];
        obj = BareImage("EmojiTile", sprite, tileSize);
        SetFlag(sprite.Name, true);
        if (IfIsIn(obj))
        {
            ospr = BareImage("Lock", img, lockSize);
            SetFlag(sprite.Name, false);
        }

        var parent = Transform.Parent;
        reff = PlaceHere(obj, parent);
        if (IfIsIn(obj))
        {
            var image = reff.GetComponent<UiImage>()!;
            image.Color = image.Color.WithAlpha(0.5f);
            ospr ??= BareImage("Lock", img, lockSize);
            reff2 = PlaceHere(ospr, parent);
            // The lock is first placed at the tile's pose, then made its child with that pose
            // kept, so it moves with the tile.
            reff2.Transform.SetParent(reff.Transform, keepWorldPose: true);
            Prc(reff);
        }

        vect.X += step;
        Transform.LocalPosition = vect;
        reff.Name = reff.GetComponent<UiImage>()!.Sprite!.Name;
        list!.Add(reff);
    }

    /// <summary>A clone under <paramref name="parent"/> at this object's local pose.</summary>
    private GameObject PlaceHere(GameObject template, Transform? parent)
    {
        var clone = Scene.Clone(template, parent);
        clone.Transform.LocalPosition = Transform.LocalPosition;
        clone.Transform.LocalScale = Transform.LocalScale;
        return clone;
    }

    /// <summary>The tile and lock pictures are built as templates: they are only cloned, never shown.</summary>
    private static GameObject BareImage(string name, Sprite? sprite, Vector2 size)
    {
        var bare = Templates.Create(name);
        bare.AddComponent<UiRect>().Size = size;
        bare.AddComponent<UiImage>().Sprite = sprite;
        return bare;
    }

    /// <summary>Emoji number of a name: a leading lower-case letter is skipped, the rest read as digits.</summary>
    internal static int Conv(string s)
    {
        var value = 0;
        var start = s.Length > 0 && s[0] is >= 'a' and <= 'z' ? 1 : 0;
        // The character '0' is 48, so "b13" gives 1, then 1 * 10 + 3 = 13; an empty name gives 0.
        for (var i = start; i < s.Length; i++)
            value = (value * 10) + (s[i] - 48);
        return value;
    }

    private void SetFlag(string name, bool free)
    {
        var number = Conv(name);
        // The cast turns a negative number into a huge one, so one comparison checks both ends of
        // the range.
        if ((uint)number < (uint)gg.Length)
            gg[number] = free;
        else
            Log.Error($"Emoji \"{name}\" has no unlock flag (number {number}); it cannot be worn");
    }

    private bool IsFree(string name)
    {
        var number = Conv(name);
        return (uint)number < (uint)gg.Length && gg[number];
    }

    private static void Wear(Sprite sprite)
    {
        if (Scene.Find(Scenes.PlayerRig.Name)?.GetComponent<SpriteRenderer>() is { } player)
            player.Sprite = sprite;
    }

    private bool IfIsIn(GameObject a) => IsLocked(a, out _);

    private void Prc(GameObject a)
    {
        if (!IsLocked(a, out var threshold) || prc is null)
            return;
        var label = Scene.Clone(prc, a.Transform);
        if (label.GetComponentInChildren<UiText>() is { } text)
            text.Text = threshold.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Reads the best score anew at every test; a score file without a score counts as a best of 0.</summary>
    private bool IsLocked(GameObject a, out int threshold)
    {
        threshold = 0;
        if (a.GetComponent<UiImage>()?.Sprite is not { } sprite || !EmojiPrices.TryGet(sprite.Name, out var entry))
            return false;
        // For "19" this is 60, so a best of 60 stays locked and 61 unlocks it; for "d4" it is 80,
        // and a best of 80 is enough.
        threshold = price[entry.Step];
        var best = SaveLoadScript.LoadScore()?.highscore ?? 0;
        return entry.ReachingIsEnough ? best < threshold : best <= threshold;
    }
}
