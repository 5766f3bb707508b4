using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>While a special pick-up lies on the field, the effect items are not spawned.</summary>
public class SpecItemScript : Behaviour
{
    public override void Start() => GameScript.luat = true;

    public override void OnDestroy() => GameScript.luat = false;
}
