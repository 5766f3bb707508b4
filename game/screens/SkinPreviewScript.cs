using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The menu's big picture of the player's emoji, following the skin chosen on the customisation screen.</summary>
public class SkinPreviewScript : Behaviour
{
    private UiImage? image;

    public override void Start() => image = GetComponent<UiImage>();

    public override void Update()
    {
        if (PlayerScript.sr.IsAlive() && PlayerScript.sr.Sprite is { } skin)
            image!.Sprite = skin;
    }
}
