using System.Globalization;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>Shows how many more hits the shield absorbs; removes the shield display when none is left.</summary>
public class ShieldLifeText : Behaviour
{
    public GameObject? par;

    public override void Update()
    {
        GetComponent<ITextComponent>()!.Text = (PlayerScript.Life - 1).ToString(CultureInfo.InvariantCulture);
        if (PlayerScript.Life == 1)
        {
            Scene.Destroy(par);
            Log.Debug("XXXXXXXXXXXXXXXXXXXXXXXXXXXXXXXX");
        }
    }
}
