using System.Collections.Concurrent;
using Loopmoji.Game;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Server.Tests.Support;

public static class Recordings
{
    /// <summary>A few seconds of a session with one tap of the space key; each seed makes another run.</summary>
    public static byte[] Short(int frames = 120, string? version = null, ulong seed = 1, long? player = null, byte[]? ticket = null)
    {
        var recording = new InputRecording(version ?? GameVersion.Current, seed) { PlayerId = player, Ticket = ticket };
        for (var i = 0; i < frames; i++)
        {
            var input = default(InputSnapshot);
            if (i == frames / 2)
                input.PressKey(Key.Space);
            recording.Add(input);
        }
        return recording.ToBytes();
    }

    private static readonly ConcurrentDictionary<(int, ulong), byte[]> idle = new();

    /// <summary>A run doing nothing: tens of bytes at any length, a full verification's cost. Made once per length and seed.</summary>
    public static byte[] Idle(int frames, ulong seed) => idle.GetOrAdd((frames, seed), static key =>
    {
        var recording = new InputRecording(GameVersion.Current, key.Item2);
        for (var i = 0; i < key.Item1; i++)
            recording.Add(default);
        return recording.ToBytes();
    });
}
