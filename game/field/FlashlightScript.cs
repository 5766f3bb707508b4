using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The flashlight lying beside the track: the emoji takes it by touching it, and it is gone.</summary>
public class FlashlightScript : Behaviour
{
    public override void OnContact(GameObject other)
    {
        if (other.Tag == Tags.Player)
            Scene.Destroy(GameObject);
    }
}
