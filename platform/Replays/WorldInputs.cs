using System.Buffers.Binary;
using Loopmoji.Platform.Services;

namespace Loopmoji.Platform.Replays;

/// <summary>
/// The one way anything from outside reaches a world's logic besides the player's hands:
/// advertising readiness, games-service completions, save files and stored settings the
/// game reads, the clock and typed text. Live, each answer comes from outside (and is handed to a recorder when one
/// listens); in a replay, every answer comes from the recording and nothing outside is asked.
/// </summary>
public sealed class WorldInputs
{
    private static readonly Action<bool> none = static _ => { };

    // Shared by every recorded yes and no (a completion may come every step): nothing changes them.
    private static readonly byte[] yes = [1];
    private static readonly byte[] no = [0];

    private readonly World world;
    private readonly List<Action<bool>> completions = [];
    private readonly Dictionary<Action<bool>, Action<bool>> recordingCompletions = [];
    private readonly SortedSet<string> achievements = new(StringComparer.Ordinal);
    private Action<OutsideInput>? recorder;
    private long recordingBase;
    private int generation;
    private OutsideReplay? replay;
    private bool stepping;
    private GamesClient? games;

    internal WorldInputs(World world)
    {
        this.world = world;
        world.Services.Settings.IntChanged = SettingChangedOutside;
        Advertising = new AdvertisingClient(this);
    }

    /// <summary>The advertising client the game talks to.</summary>
    public IAdvertising Advertising { get; }

    public bool IsReplaying => replay is not null;

    /// <summary>The achievements the game reported since the world was made or a recording began.</summary>
    public IReadOnlyCollection<string> AchievementsReported => achievements;

    /// <summary>
    /// Hands every answer and arrival to <paramref name="listener"/> from now on (null: stop),
    /// with steps counted from here. Completions of calls made before are not handed on:
    /// a replay starting here cannot have made those calls.
    /// </summary>
    public void Record(Action<OutsideInput>? listener)
    {
        recorder = listener;
        recordingBase = world.Clock.FrameCount;
        generation++;
        completions.Clear();
        recordingCompletions.Clear();
        achievements.Clear();
    }

    /// <summary>From now on every answer comes from <paramref name="inputs"/>, whose steps count from the next step.</summary>
    public void Replay(IReadOnlyList<OutsideInput> inputs) => replay = new OutsideReplay(inputs, world.Clock.FrameCount);

    /// <summary>Something in the replay did not go as recorded (null while it matches).</summary>
    public string? Divergence => replay?.Divergence;

    /// <summary>The games-service client the game talks to, over <paramref name="inner"/>.</summary>
    public IGamesService Games(IGamesService inner)
    {
        if (games?.Inner != inner)
            games = new GamesClient(this, inner);
        return games;
    }

    /// <summary>The bytes of save file <paramref name="name"/> as <paramref name="read"/> finds them; null: no file.</summary>
    public byte[]? SavedFile(string name, Func<byte[]?> read) =>
        replay is { } r ? r.Answer(OutsideChannel.SavedFile, name) : Told(OutsideChannel.SavedFile, name, read());

    public int Setting(string key, int defaultValue)
    {
        if (replay is { } r)
            return r.Answer(OutsideChannel.Setting, key) is { Length: 4 } bytes ? BinaryPrimitives.ReadInt32LittleEndian(bytes) : defaultValue;
        var value = world.Services.Settings.GetInt(key, defaultValue);
        if (recorder is not null)
        {
            var bytes = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
            Told(OutsideChannel.Setting, key, bytes);
        }
        return value;
    }

    /// <summary>The UTC date, for the choice <paramref name="key"/> that goes by it: a replay plays on the day it was recorded.</summary>
    public DateOnly Today(string key)
    {
        if (replay is { } r)
            return r.Answer(OutsideChannel.Date, key) is { Length: 4 } bytes ? DateOnly.FromDayNumber(BinaryPrimitives.ReadInt32LittleEndian(bytes)) : default;
        var today = DateOnly.FromDateTime(world.Services.UtcNow().ToUniversalTime());
        if (recorder is not null)
        {
            var bytes = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(bytes, today.DayNumber);
            Told(OutsideChannel.Date, key, bytes);
        }
        return today;
    }

    /// <summary>The UTC time now, for the moment <paramref name="key"/> (the start of a run): a replay reads the recorded one.</summary>
    public DateTime UtcNow(string key)
    {
        if (replay is { } r)
            return r.Answer(OutsideChannel.Time, key) is { Length: 8 } bytes && BinaryPrimitives.ReadInt64LittleEndian(bytes) is var ticks && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
                ? new DateTime(ticks, DateTimeKind.Utc)
                : DateTime.UnixEpoch;
        var now = world.Services.UtcNow().ToUniversalTime();
        if (recorder is not null)
        {
            var bytes = new byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(bytes, now.Ticks);
            Told(OutsideChannel.Time, key, bytes);
        }
        return now;
    }

    /// <summary>
    /// What was typed for a text field since it was last asked (<see cref="TypedText.Take"/>):
    /// a replay gets what the recording typed at this step, nothing at a step that typed nothing.
    /// </summary>
    public (string Characters, int Erased) TakeTyped()
    {
        if (replay is { } r)
        {
            if (r.TypedAt(world.Clock.FrameCount) is not { } recorded)
                return ("", 0);
            if (recorded.Length < 4 || BinaryPrimitives.ReadInt32LittleEndian(recorded) is < 0 or > TypedText.MaxPerStep)
            {
                r.Diverged("typed text that is not text");
                return ("", 0);
            }
            return (System.Text.Encoding.UTF8.GetString(recorded.AsSpan(4)), BinaryPrimitives.ReadInt32LittleEndian(recorded));
        }
        var typed = world.Services.Typing.Take();
        if (typed.Characters.Length > TypedText.MaxPerStep || typed.Erased > TypedText.MaxPerStep)
            typed = (typed.Characters[..Math.Min(typed.Characters.Length, TypedText.MaxPerStep)], Math.Min(typed.Erased, TypedText.MaxPerStep));
        if (recorder is not null && (typed.Characters.Length > 0 || typed.Erased > 0))
        {
            var text = System.Text.Encoding.UTF8.GetBytes(typed.Characters);
            var bytes = new byte[4 + text.Length];
            BinaryPrimitives.WriteInt32LittleEndian(bytes, typed.Erased);
            text.CopyTo(bytes, 4);
            Told(OutsideChannel.Typed, "", bytes);
        }
        return typed;
    }

    private bool AdReady(string placement)
    {
        if (replay is { } r)
            return r.Answer(OutsideChannel.AdReady, placement) is [1];
        var ready = world.Services.Advertising.IsReady(placement);
        if (recorder is not null)
            Told(OutsideChannel.AdReady, placement, ready ? yes : no);
        return ready;
    }

    /// <summary>
    /// A setting changed between steps came from outside the game (the window's shortcut): it
    /// reaches the recording as an arrival before the next step. One changed within a step is
    /// the game's own doing, which a replay does again.
    /// </summary>
    private void SettingChangedOutside(string key, int value)
    {
        if (stepping || replay is not null || recorder is null)
            return;
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        recorder(new OutsideInput(StepNow + 1, OutsideChannel.SettingChanged, key, bytes));
    }

    /// <summary>At the end of a step: what changes a setting from now on comes from outside.</summary>
    internal void EndStep() => stepping = false;

    /// <summary>At the start of a step, before the dispatcher: a replay delivers the settings changed outside and the completions recorded for it.</summary>
    internal void BeginStep()
    {
        stepping = true;
        if (replay is null)
            return;
        while (replay.NextArrival(OutsideChannel.SettingChanged, world.Clock.FrameCount) is { } changed)
        {
            if (changed.Value is { Length: 4 } value)
                world.Services.Settings.SetInt(changed.Key, BinaryPrimitives.ReadInt32LittleEndian(value));
        }
        while (replay.NextArrival(OutsideChannel.GamesCompletion, world.Clock.FrameCount) is { } arrival)
        {
            if (int.TryParse(arrival.Key, out var index) && (uint)index < (uint)completions.Count && arrival.Value is [var outcome])
                completions[index](outcome != 0);
            else
                replay.Diverged($"a games-service completion \"{arrival.Key}\" the replay never asked for");
        }
    }

    private byte[]? Told(OutsideChannel channel, string key, byte[]? value)
    {
        recorder?.Invoke(new OutsideInput(StepNow, channel, key, value));
        return value;
    }

    private int StepNow => (int)(world.Clock.FrameCount - recordingBase);

    /// <summary>
    /// The completion to hand the service for the game's <paramref name="completed"/>. Each
    /// distinct callback of the game gets a number in order of first use (the same in the
    /// replay, which plays the same calls), and one wrapper, so a report every frame costs
    /// no allocation.
    /// </summary>
    private Action<bool> Completion(Action<bool> completed)
    {
        var index = completions.IndexOf(completed);
        if (index < 0)
        {
            index = completions.Count;
            completions.Add(completed);
        }
        if (replay is not null)
            return none;
        if (recorder is null)
            return completed;
        if (!recordingCompletions.TryGetValue(completed, out var wrapped))
        {
            wrapped = Recorded(completed, index);
            recordingCompletions[completed] = wrapped;
        }
        return wrapped;
    }

    // Apart from Completion, so that its cache hits do not pay for the closure.
    private Action<bool> Recorded(Action<bool> completed, int index)
    {
        var key = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var calledIn = generation;
        return outcome =>
        {
            if (calledIn == generation)
                Told(OutsideChannel.GamesCompletion, key, outcome ? yes : no);
            completed(outcome);
        };
    }

    private sealed class AdvertisingClient(WorldInputs inputs) : IAdvertising
    {
        public void Initialize(string gameId, bool testMode)
        {
            if (!inputs.IsReplaying)
                inputs.world.Services.Advertising.Initialize(gameId, testMode);
        }

        public bool IsReady(string placement) => inputs.AdReady(placement);

        public void Show(string placement)
        {
            if (!inputs.IsReplaying)
                inputs.world.Services.Advertising.Show(placement);
        }
    }

    /// <summary>The service as the game sees it: calls go out, completions come back through the inputs.</summary>
    private sealed class GamesClient(WorldInputs inputs, IGamesService inner) : IGamesService
    {
        public IGamesService Inner => inner;

        public void Initialize(GamesServiceConfig config) => inner.Initialize(config);

        public void Activate() => inner.Activate();

        public void Authenticate(Action<bool> completed) => inner.Authenticate(inputs.Completion(completed));

        public void ReportProgress(string achievementId, double percent, Action<bool> completed)
        {
            inputs.achievements.Add(achievementId);
            inner.ReportProgress(achievementId, percent, inputs.Completion(completed));
        }

        public void IncrementAchievement(string achievementId, int steps, Action<bool> completed)
        {
            inputs.achievements.Add(achievementId);
            inner.IncrementAchievement(achievementId, steps, inputs.Completion(completed));
        }

        public void ReportScore(long score, string leaderboardId, Action<bool> completed) =>
            inner.ReportScore(score, leaderboardId, inputs.Completion(completed));

        public void ShowAchievementsView() => inner.ShowAchievementsView();

        public void ShowLeaderboardView(string leaderboardId) => inner.ShowLeaderboardView(leaderboardId);

        public void Rename(string name) => inner.Rename(name);

        public void ClaimOnce(string claim, Action<bool> first) => inner.ClaimOnce(claim, inputs.Completion(first));
    }
}
