/*
 * Sends hostile, malformed and borderline requests to a server and checks the status and problem
 * each one gets. Attacks holds the table of requests; Each_attack_gets_its_status_and_problem runs
 * each row against a fresh server with two registered players, wrapped in a Scene whose helpers
 * send what a normal client would not. Some rows expect 200, to show that a rule does not catch
 * honest play. Two further tests cover the limit on the request body and the normalising of names.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Loopmoji.Game;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Api;
using Loopmoji.Server.Tests.Support;
using Microsoft.Extensions.Primitives;

namespace Loopmoji.Server.Tests;

/// <summary>Attacks on the in-memory server: each is refused with its status and problem type, or held as a real player's request is.</summary>
public class AttackTests
{
    /// <summary>Two registered players and the server; every scripted run posts 42 and −1.</summary>
    public sealed record Scene(ServerUnderTest Server, string Ana, string Bo)
    {
        /// <summary>
        /// Read from the token, so rows can put the id into a recording or join it to another
        /// player's secret.
        /// </summary>
        public long AnaId => ServerUnderTest.PlayerId(Ana);

        /// <summary>
        /// HttpClient parses the standard Authorization header and takes only one value for it,
        /// which would spoil the rows about spaces and doubled headers. The text therefore travels
        /// under another header name. The cast picks the overload that adds each value separately,
        /// so two values stay two.
        /// </summary>
        public Task<HttpResponseMessage> Raw(StringValues authorization, string path = "/v1/boards/main/me")
        {
            var request = new HttpRequestMessage(HttpMethod.Get, path);
            request.Headers.Add(ServerUnderTest.RawAuthorizationHeader, (IEnumerable<string?>)authorization);
            return Server.Client.SendAsync(request);
        }

        /// <summary>
        /// Takes the body as ready text, so a row can send broken JSON or leave a property out,
        /// which serialising a request object would not allow. Registration is called without a
        /// token.
        /// </summary>
        public Task<HttpResponseMessage> Json(string path, string json, string? token = null) =>
            Server.SendAsync(HttpMethod.Post, path, token, new StringContent(json, Encoding.UTF8, "application/json"));

        public Task<HttpResponseMessage> Register(string name) => Server.Client.PostAsJsonAsync("/v1/players", new RegisterRequest(name));
    }

    /// <summary>
    /// A token is the player's id, a dot and the secret: "7.abc" gives "abc".
    /// </summary>
    private static string Secret(string token) => token[(token.IndexOf('.') + 1)..];

    /// <summary>Today's board on the server's clock; yesterday's is open too, so a test crossing midnight still finds it open.</summary>
    private static string DayBoard(int daysFromToday = 0) =>
        DailyBoards.Id("main", DateOnly.FromDateTime(DateTime.UtcNow).AddDays(daysFromToday));

    /// <summary>
    /// Each row holds a label, the request to send, the expected status and the expected name. For
    /// 422 that name is the rejection reason, for other refusals the problem type without its
    /// prefix, and for 200 it is empty and not looked at. Earlier posts a row depends on are made
    /// inside its own function, since no row sees another's server. The unconfigured day's board
    /// swaps the four letters of "main": "main/2026-12-24" becomes "shadow/2026-12-24".
    /// </summary>
    public static TheoryData<string, Func<Scene, Task<HttpResponseMessage>>, HttpStatusCode, string> Attacks() => new()
    {
        {
            "the same recording under a second player",
            async s =>
            {
                (await s.Server.SubmitAsync(s.Ana, 42, "a", Recordings.Short(seed: 5))).Dispose();
                // The recording names no player, so it cannot be refused as another player's run;
                // only the duplicate check can catch it. The key differs from Ana's as well.
                return await s.Server.SubmitAsync(s.Bo, 42, "b", Recordings.Short(seed: 5));
            },
            HttpStatusCode.UnprocessableEntity, RejectionReason.DuplicateRecording
        },
        {
            "the same run re-compressed by the second player",
            async s =>
            {
                (await s.Server.SubmitAsync(s.Ana, 42, "a", Recordings.Short(seed: 5, player: s.AnaId))).Dispose();
                // Ana's copy carries her id and Bo's carries none, so the two are not the same
                // bytes although the run is the same. The expected refusal means that duplicates
                // must be found by the run and not by the bytes sent.
                return await s.Server.SubmitAsync(s.Bo, 42, "b", Recordings.Short(seed: 5));
            },
            HttpStatusCode.UnprocessableEntity, RejectionReason.DuplicateRecording
        },
        {
            "the same recording to the leaderboard and to the day's board, as the client sends a daily run's score",
            async s =>
            {
                (await s.Server.SubmitAsync(s.Ana, 42, "a", Recordings.Short(seed: 5))).Dispose();
                // One player may use a recording once on each of the two boards. A duplicate check
                // that ignored the board would refuse every daily run's second post.
                return await s.Server.SubmitAsync(s.Ana, 42, "b", Recordings.Short(seed: 5), board: DayBoard());
            },
            HttpStatusCode.OK, ""
        },
        {
            "the same recording to the day's board twice",
            async s =>
            {
                (await s.Server.SubmitAsync(s.Ana, 42, "a", Recordings.Short(seed: 5), board: DayBoard())).Dispose();
                // The new key makes this a new submission and not a retry of the first. The
                // expected reason is the duplicate and not the used daily attempt, so the order in
                // which the server judges the two matters here.
                return await s.Server.SubmitAsync(s.Ana, 42, "b", Recordings.Short(seed: 5), board: DayBoard());
            },
            HttpStatusCode.UnprocessableEntity, RejectionReason.DuplicateRecording
        },
        {
            "another player's recording to the day's board after he posted it to the leaderboard",
            async s =>
            {
                (await s.Server.SubmitAsync(s.Ana, 42, "a", Recordings.Short(seed: 5))).Dispose();
                // Nobody has posted to the day's board yet, but the recording is already Ana's on
                // the leaderboard. The freedom to use a recording on both boards holds for its own
                // player only.
                return await s.Server.SubmitAsync(s.Bo, 42, "b", Recordings.Short(seed: 5), board: DayBoard());
            },
            HttpStatusCode.UnprocessableEntity, RejectionReason.DuplicateRecording
        },
        {
            "a second run of the same player to the day's board",
            async s =>
            {
                (await s.Server.SubmitAsync(s.Ana, 42, "a", Recordings.Short(seed: 5), board: DayBoard())).Dispose();
                // Seed 6 makes a different run from seed 5, so this is no duplicate; it is refused
                // because the player's one run of the day is taken.
                return await s.Server.SubmitAsync(s.Ana, 42, "b", Recordings.Short(seed: 6), board: DayBoard());
            },
            HttpStatusCode.UnprocessableEntity, RejectionReason.DailyAttemptUsed
        },
        { "a day's board of the day before yesterday", s => s.Server.SubmitAsync(s.Ana, 42, "a", Recordings.Short(), board: DayBoard(-2)), HttpStatusCode.UnprocessableEntity, RejectionReason.DayClosed },
        { "a day's board of tomorrow", s => s.Server.SubmitAsync(s.Ana, 42, "a", Recordings.Short(), board: DayBoard(1)), HttpStatusCode.UnprocessableEntity, RejectionReason.DayClosed },
        { "a day's board of a date that does not exist", s => s.Server.SubmitAsync(s.Ana, 42, "a", Recordings.Short(), board: "main/2026-02-30"), HttpStatusCode.BadRequest, Problems.UnknownBoard },
        { "a day's board with a one-digit month", s => s.Server.SubmitAsync(s.Ana, 42, "a", Recordings.Short(), board: "main/2026-1-05"), HttpStatusCode.BadRequest, Problems.UnknownBoard },
        { "a day's board of a board nobody configured", s => s.Server.SubmitAsync(s.Ana, 42, "a", Recordings.Short(), board: "shadow" + DayBoard()[4..]), HttpStatusCode.BadRequest, Problems.UnknownBoard },
        { "reading a day's board of a month that does not exist", s => s.Server.Client.GetAsync("/v1/boards/main/2026-13-01"), HttpStatusCode.NotFound, Problems.UnknownBoard },
        { "reading a day's board of a board nobody configured", s => s.Server.Client.GetAsync("/v1/boards/shadow/2026-12-24"), HttpStatusCode.NotFound, Problems.UnknownBoard },
        { "reading a day's board by the daily period", s => s.Server.Client.GetAsync($"/v1/boards/{DayBoard()}?period=daily"), HttpStatusCode.BadRequest, Problems.UnknownPeriod },
        { "the best run of a day nobody played", s => s.Server.Client.GetAsync($"/v1/boards/{DayBoard()}/best-run"), HttpStatusCode.NotFound, Problems.NoRun },
        { "a standing on a day's board without a token", s => s.Server.Client.GetAsync($"/v1/boards/{DayBoard()}/me"), HttpStatusCode.Unauthorized, Problems.Unauthorized },
        { "a recording made for another player", s => s.Server.SubmitAsync(s.Bo, 42, "b", Recordings.Short(player: s.AnaId)), HttpStatusCode.UnprocessableEntity, RejectionReason.AnotherPlayersRun },
        { "a recording that names its own player", s => s.Server.SubmitAsync(s.Ana, 42, "a", Recordings.Short(player: s.AnaId)), HttpStatusCode.OK, "" },
        { "a recording that names nobody", s => s.Server.SubmitAsync(s.Ana, 42, "a", Recordings.Short()), HttpStatusCode.OK, "" },
        { "a real score below zero", s => s.Server.SubmitAsync(s.Ana, -1, "a", Recordings.Short()), HttpStatusCode.OK, "" },
        { "a token with two spaces", s => s.Raw("Bearer  " + s.Ana), HttpStatusCode.Unauthorized, Problems.Unauthorized },
        { "a token with a trailing space", s => s.Raw("Bearer " + s.Ana + " "), HttpStatusCode.Unauthorized, Problems.Unauthorized },
        { "a lower-case scheme", s => s.Raw("bearer " + s.Ana), HttpStatusCode.Unauthorized, Problems.Unauthorized },
        { "a player id with a leading zero", s => s.Raw("Bearer 0" + s.Ana), HttpStatusCode.Unauthorized, Problems.Unauthorized },
        { "a player id with a sign", s => s.Raw("Bearer +" + s.Ana), HttpStatusCode.Unauthorized, Problems.Unauthorized },
        { "a secret with padding", s => s.Raw("Bearer " + s.Ana + "="), HttpStatusCode.Unauthorized, Problems.Unauthorized },
        { "the token in two Authorization headers", s => s.Raw(new[] { "Bearer " + s.Ana, "Bearer " + s.Ana }), HttpStatusCode.Unauthorized, Problems.Unauthorized },
        { "another player's id with one's own secret", s => s.Raw($"Bearer {s.AnaId}.{Secret(s.Bo)}"), HttpStatusCode.Unauthorized, Problems.Unauthorized },
        { "a board with a trailing newline", s => s.Server.SubmitAsync(s.Ana, 42, "a", Recordings.Short(), board: "main\n"), HttpStatusCode.BadRequest, Problems.UnknownBoard },
        { "a board nobody configured", s => s.Server.SubmitAsync(s.Ana, 42, "a", Recordings.Short(), board: "shadow"), HttpStatusCode.BadRequest, Problems.UnknownBoard },
        { "reading a board with a trailing newline", s => s.Server.Client.GetAsync("/v1/boards/main%0A"), HttpStatusCode.NotFound, Problems.UnknownBoard },
        { "a key with a trailing newline", s => s.Server.SubmitAsync(s.Ana, 42, "k\n", Recordings.Short()), HttpStatusCode.BadRequest, Problems.InvalidKey },
        { "a right-to-left override in a name", s => s.Register("ecila\u202E"), HttpStatusCode.BadRequest, Problems.InvalidName },
        { "zero-width spaces in a name", s => s.Register("a\u200Bl\u200Bi\u200Bc\u200Be"), HttpStatusCode.BadRequest, Problems.InvalidName },
        { "a byte-order mark in a name", s => s.Register("\uFEFFalice"), HttpStatusCode.BadRequest, Problems.InvalidName },
        { "a joiner between letters", s => s.Register("al\u200Dice"), HttpStatusCode.BadRequest, Problems.InvalidName },
        { "a control character in a name", s => s.Register("ali\u0007ce"), HttpStatusCode.BadRequest, Problems.InvalidName },
        { "malformed JSON", s => s.Json("/v1/scores", "{\"board\":", s.Ana), HttpStatusCode.BadRequest, Problems.MalformedRequest },
        { "malformed JSON at registration", s => s.Json("/v1/players", "{\"name\":"), HttpStatusCode.BadRequest, Problems.MalformedRequest },
        { "a submission that is not JSON", s => s.Server.SendAsync(HttpMethod.Post, "/v1/scores", s.Ana, new StringContent("board=main")), HttpStatusCode.UnsupportedMediaType, Problems.MalformedRequest },
        { "a body missing the recording", s => s.Json("/v1/scores", """{"board":"main","score":1,"key":"k"}""", s.Ana), HttpStatusCode.BadRequest, Problems.MalformedRequest },
        { "a recording that is not Base64", s => s.Json("/v1/scores", """{"board":"main","score":1,"key":"k","recording":"not base64!"}""", s.Ana), HttpStatusCode.BadRequest, Problems.InvalidRecording },
        { "a recording over the size limit", s => s.Server.SubmitAsync(s.Ana, 42, "a", new byte[3000]), HttpStatusCode.RequestEntityTooLarge, Problems.RecordingTooLarge },
        { "an unknown period", s => s.Server.Client.GetAsync("/v1/boards/main?period=weekly"), HttpStatusCode.BadRequest, Problems.UnknownPeriod },
        { "a path nobody serves", s => s.Server.Client.GetAsync("/v1/secrets"), HttpStatusCode.NotFound, Problems.NotFound },
        { "a submission without a token", s => s.Server.SubmitAsync(null!, 42, "a", Recordings.Short()), HttpStatusCode.Unauthorized, Problems.Unauthorized },
    };

    /// <summary>
    /// The label only serves the failure messages. A row passes when the status fits and, for a
    /// refusal, when the problem body names the expected type or reason.
    /// </summary>
    [Theory]
    [MemberData(nameof(Attacks))]
    public async Task Each_attack_gets_its_status_and_problem(string attack, Func<Scene, Task<HttpResponseMessage>> send, HttpStatusCode status, string type)
    {
        // The scripted simulator posts 42 and −1 for any recording, so the scores the rows claim
        // are found and a refusal has to come from the rule under test. The limit of 2048 bytes is
        // low enough for the row with 3000 bytes to exceed it.
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(42, -1), new Dictionary<string, string?>
        {
            ["Leaderboard:MaxFrames"] = "1000",
            ["Leaderboard:MaxRecordingBytes"] = "2048",
        });
        // Both players exist before the row runs, so a row may use either token or Ana's id at
        // once.
        var scene = new Scene(server, await server.RegisterAsync("Ana"), await server.RegisterAsync("Bo"));

        using var response = await send(scene);

        // The message is built even when the check passes, so the body is read here and again by
        // ProblemBody below. The response content has to stand being read twice.
        Assert.True(status == response.StatusCode, $"{attack}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        // An accepted request has no problem body to examine.
        if (status == HttpStatusCode.OK)
            return;
        // The status is repeated inside the body and has to agree with the one on the response.
        var problem = await ProblemBody.ReadAsync(response);
        Assert.Equal((int)status, problem.Status);
        Assert.False(string.IsNullOrWhiteSpace(problem.Detail), attack);
        // All refusals with 422 share the type RunRefused and differ in their reason. Duplicate is
        // expected to be false for each of them, even when the reason is DuplicateRecording. The
        // other refusals carry their name in the type itself.
        if (status == HttpStatusCode.UnprocessableEntity)
            Assert.Equal((Problems.TypePrefix + Problems.RunRefused, type, false), (problem.Type, problem.Reason, problem.Duplicate));
        else
            Assert.Equal(Problems.TypePrefix + type, problem.Type);
    }

    /// <summary>
    /// Kestrel enforces the limit on a request body, so this test needs a server on a real port.
    /// The in-memory rows cover a recording that is too large inside a body that still gets
    /// through.
    /// </summary>
    [Fact]
    public async Task A_body_past_the_servers_limit_is_cut_off_with_a_problem()
    {
        var port = ServerUnderTest.FreePort();
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(1), new Dictionary<string, string?> { ["Leaderboard:MaxRecordingBytes"] = "2048" }, kestrelPort: port);
        var token = await server.RegisterAsync();

        // Spaces are legal before a JSON value, so the parser finds no error in them and goes on
        // reading until the limit stops it. With other filler the answer could be 400 for
        // malformed JSON before 413 was reached.
        using var response = await server.SendAsync(HttpMethod.Post, "/v1/scores", token, new StringContent(new string(' ', 20_000), Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal(Problems.TypePrefix + Problems.RecordingTooLarge, (await ProblemBody.ReadAsync(response)).Type);
    }

    /// <summary>
    /// Shows what the name rules must let through: combining accents, joined emoji and flags built
    /// from tag characters. The joiner refused between letters in the table above is kept here
    /// between emoji.
    /// </summary>
    [Fact]
    public async Task Names_are_normalised_and_keep_their_emoji()
    {
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(42));
        // The e followed by U+0301 comes back as the single character é, while the joiners inside
        // the family emoji and the tags of the flag stay as they were.
        var composed = await server.RegisterAsync("Zoe\u0301 👩‍👩‍👧 🏴󠁧󠁢󠁳󠁣󠁴󠁿");
        // One thumb with its skin tone is two code points and four UTF-16 units. Of the 40 thumbs
        // 32 remain, which is 128 units, so the length limit counts visible characters. A longer
        // name is cut, not refused, and never in the middle of an emoji here.
        var longName = await server.RegisterAsync(string.Concat(Enumerable.Repeat("👍🏽", 40)));
        (await server.SubmitAsync(composed, 42, "a", Recordings.Short(seed: 1))).Dispose();
        (await server.SubmitAsync(longName, 42, "b", Recordings.Short(seed: 2))).Dispose();

        // Both players have 42 points, so names[0] relies on equal scores being listed by who
        // posted first. The different seeds keep the second post from being refused as a
        // duplicate.
        var names = (await server.TopAsync()).Entries.Select(e => e.Name).ToList();

        Assert.Equal("Zoé 👩‍👩‍👧 🏴󠁧󠁢󠁳󠁣󠁴󠁿", names[0]);
        Assert.Equal(string.Concat(Enumerable.Repeat("👍🏽", 32)), names[1]);
    }
}
