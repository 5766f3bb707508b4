/*
 * Lets Autoplayer play a headless world for a given number of frames while a Recorder taps the
 * input, then returns the recording with the scores the run tally collected. WithFrame derives a
 * recording that differs in one frame and leaves the first untouched.
 */
using Loopmoji.Game;
using Loopmoji.Game.Autoplay;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;
using Loopmoji.Platform.Replays;
using Loopmoji.Server.Verification;

namespace Loopmoji.Server.Tests.Support;

/// <summary>A session played by the built-in player and recorded, as a player's game would record it.</summary>
public sealed record RecordedSession(InputRecording Recording, IReadOnlyList<long> Posted, int FirstPostFrame)
{
    public static RecordedSession Play(ulong seed, int frames)
    {
        var dataDir = Directory.CreateTempSubdirectory("loopmoji-record-").FullName;
        try
        {
            var world = HeadlessRunSimulator.StartFresh(seed, dataDir);
            var recorder = new Recorder(new InputRecording(GameVersion.Current, seed));
            var host = new GameHost(world, new HeadlessBackend()) { InputFeed = new Autoplayer(seed), Tap = recorder };
            // Stays -1 when no score is posted within the given frames.
            var firstPost = -1;
            for (var frame = 0; frame < frames; frame++)
            {
                host.RunFrame();
                // Looked at after the frame has run, so the index is that of the frame in which
                // the first score appeared.
                if (firstPost < 0 && world.State<RunTally>().Scores.Count > 0)
                    firstPost = frame;
            }
            return new RecordedSession(recorder.Recording, world.State<RunTally>().Scores.ConvertAll(static s => (long)s), firstPost);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>A copy with one frame's input replaced.</summary>
    public InputRecording WithFrame(int index, InputSnapshot input)
    {
        // Version, seed and frames carry over; an index outside the recording replaces nothing and
        // gives a plain copy.
        var copy = new InputRecording(Recording.GameVersion, Recording.Seed);
        for (var i = 0; i < Recording.FrameCount; i++)
        {
            var original = Recording[i];
            copy.Add(i == index ? input : original);
        }
        return copy;
    }
}
