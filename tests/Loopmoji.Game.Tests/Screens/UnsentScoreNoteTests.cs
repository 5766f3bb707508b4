/*
 * Plays whole runs through GameHost to check when the unsent-score note appears, what it says and
 * where it sits. Played wires a recorder, the note and a host to one world, starts the scenes and
 * runs frames until the run has begun; its Die ends the run and lets the panel settle. The Server
 * value decides what the recorder answers about a ticket, and that answer decides the note's text.
 */
using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Game.Tests.Screens;

/// <summary>The line at game over telling the player a run's score stays on this device, and why.</summary>
public class UnsentScoreNoteTests
{
    /// <summary>
    /// No test looks at these bytes; what matters is that the recorder is given a ticket that is
    /// not null.
    /// </summary>
    private static readonly byte[] Ticket = [7, 7, 7];

    /// <summary>How the run's ticket went: no server at all, a ticket at hand, or none and why.</summary>
    public enum Server
    {
        None,
        Ticketed,
        Unreachable,
        TicketPending,
    }

    /// <summary>
    /// A null text means no note is expected: either there is no server to send to, or the ticket
    /// is there.
    /// </summary>
    public static TheoryData<Server, string?> Cases => new()
    {
        { Server.None, null },
        { Server.Ticketed, null },
        { Server.Unreachable, UnsentScoreNote.OfflineText },
        { Server.TicketPending, UnsentScoreNote.NoTicketText },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Game_over_says_why_a_score_stays_on_this_device_only_when_it_does(Server server, string? expected)
    {
        using var play = new Played(server, new Vector2(1280, 720));
        Assert.Null(play.Note.Shown);

        play.Die();

        Assert.Equal(expected, play.Note.Shown);
        if (expected is not null)
            Assert.Contains(play.Game.Logs.Lines, l => l.Line.Contains(expected, StringComparison.Ordinal));
        // Loading the scene again must clear the note, or the dead run's message would hang over
        // the next one.
        play.Game.World.LoadScene(SceneNames.Game);
        play.Frames(3);
        Assert.Null(play.Note.Shown);
    }

    [Fact]
    public void The_note_leaves_play_and_its_hash_as_they_were()
    {
        var (shownAlone, hashAlone, objectsAlone) = End(Server.None);
        var (shownOffline, hashOffline, objectsOffline) = End(Server.Unreachable);

        // These two checks make the comparison meaningful: one run ended without a note, the other
        // with one. Equal hashes and object counts then show that the note stays out of the state
        // that recordings are checked against.
        Assert.Null(shownAlone);
        Assert.NotNull(shownOffline);
        Assert.Equal((hashAlone, objectsAlone), (hashOffline, objectsOffline));
    }

    private static (string? Shown, ulong Hash, int Objects) End(Server server)
    {
        using var play = new Played(server, new Vector2(1280, 720));
        play.Die();
        // Everything is read into the tuple before the run is disposed on return.
        return (play.Note.Shown, GameRecordings.Hash(play.Game.World), play.Game.World.Objects.Count);
    }

    [Theory]
    [MemberData(nameof(LayoutTests.Shapes), MemberType = typeof(LayoutTests))]
    public void The_note_stays_in_the_window_and_off_every_game_over_control(int width, int height, int scale)
    {
        using var play = new Played(Server.Unreachable, new Vector2(width, height));
        play.Game.World.Services.Settings.SetInt(DeviceSettings.InterfaceScaleKey, scale);
        play.Die();
        // The scale was changed after the scenes started, so the canvases are fitted once more
        // before any bounds are measured.
        play.Game.World.FitCanvases();

        var note = ScreenHarness.ScreenBounds(play.Note.Root.FindChild("Note")!);
        Assert.True(note.Min.X >= 0 && note.Min.Y >= 0 && note.Max.X <= width && note.Max.Y <= height, $"the note at {note} leaves the {width}x{height} window");
        foreach (var control in new[] { "Restart", "SecondChance", "ResultCard", "DeadTitle" })
        {
            var box = ScreenHarness.ScreenBounds(play.Game.Find(control));
            // Two boxes overlap only if they do so on both axes. The comparisons are strict, so a
            // note ending at x = 300 beside a control starting at 300 passes.
            Assert.False(note.Min.X < box.Max.X && note.Max.X > box.Min.X && note.Min.Y < box.Max.Y && note.Max.Y > box.Min.Y, $"the note covers {control} at {width}x{height}, {scale} %");
        }
    }

    /// <summary>A run played through the host, recorded as a session with a leaderboard server would record it.</summary>
    private sealed class Played : IDisposable
    {
        private readonly RunRecorder recorder;
        private readonly GameHost host;

        public Played(Server server, Vector2 screen)
        {
            // The harness is created unstarted so that the recorder, the note and the host are
            // attached before the first scene loads.
            Game = new GameHarness(start: false);
            recorder = new RunRecorder(Game.World, GameRecordings.Options, static _ => { });
            // With no server both callbacks stay unset, which differs from a server whose ticket
            // is null: only the latter has a reason to report.
            if (server != Server.None)
            {
                recorder.Ticket = () => server == Server.Ticketed ? Ticket : null;
                recorder.NoTicketReason = () => server == Server.Unreachable ? UnsentReason.Offline : UnsentReason.NoTicket;
            }
            Note = UnsentScoreNote.Install(Game.World);
            host = new GameHost(Game.World, new HeadlessBackend(screen)) { Tap = recorder };
            GameScenes.Start(Game.World);
            Frames(2);
            GameScript.startGame = true;
            for (var i = 0; i < 600 && !GameScript.beginGame; i++)
                host.RunFrame();
            Assert.True(GameScript.beginGame, "the run began");
        }

        public GameHarness Game { get; }

        public UnsentScoreNote Note { get; }

        public void Frames(int count)
        {
            // Frames go through the host and not through the harness's Step, because the recorder
            // is tapped into the host.
            for (var i = 0; i < count; i++)
                host.RunFrame();
        }

        /// <summary>The end of the run, and the panel's parts come to rest.</summary>
        public void Die()
        {
            Game.Die();
            Frames(120);
        }

        public void Dispose()
        {
            // The recorder holds the game's world, so it is disposed first.
            recorder.Dispose();
            Game.Dispose();
        }
    }
}
