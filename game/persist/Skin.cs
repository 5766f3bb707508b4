namespace Loopmoji.Game;

/// <summary>The sprite name of the chosen emoji skin, without folder, as stored in "skin.darqu".</summary>
[Serializable]
public class Skin
{
    public string? spr;

    public Skin(string? spr)
    {
        this.spr = spr;
    }
}
