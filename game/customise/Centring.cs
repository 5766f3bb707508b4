using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The customisation rows' one test of "at the centre": local x strictly inside (−1, 1).</summary>
internal static class Centring
{
    public static bool IsCentred(Transform t) => t.LocalPosition.X > -1f && t.LocalPosition.X < 1f;
}
