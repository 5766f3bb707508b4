using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>Where the saves write their bytes and what skin a new player has: one world's, so a test can swap them.</summary>
internal sealed class SaveSeams
{
    public Action<string, byte[]> WriteBytes = static (path, bytes) => AtomicFile.Write(path, bytes);

    public Func<string> DefaultSkinName = static () => Resources.LoadSprite("a")?.Name ?? "a";
}
