using Loopmoji.Game;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Server.Tests.Support;

public static class Recordings
{
    /// <summary>A few seconds of a session with one tap of the space key.</summary>
    public static byte[] Short(int frames = 120, string? version = null, ulong seed = 1)
    {
        var recording = new InputRecording(version ?? GameVersion.Current, seed);
        for (var i = 0; i < frames; i++)
        {
            var input = default(InputSnapshot);
            if (i == frames / 2)
                input.PressKey(Key.Space);
            recording.Add(input);
        }
        return recording.ToBytes();
    }
}
