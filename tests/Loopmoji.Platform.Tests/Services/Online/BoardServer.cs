/*
 * Serves canned HTTP answers to the client under test from one background task, one request at a
 * time. The constructor finds a port, starts the listener and then the ServeAsync loop, which
 * notes each request before answering it. Tests and loop share two locks: Asked guards the notes,
 * and Answers guards both the answers and Headers. Dispose stops the listener, which ends the
 * loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Loopmoji.Platform.Tests.Services.Online;

/// <summary>
/// A leaderboard server on a loopback port that answers each path with a set status and body
/// (and every answer with the set headers), and notes what was asked. A test may change the
/// answers while it serves, under a lock of <see cref="Answers"/>.
/// </summary>
public sealed class BoardServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, (int Status, string Body)> answers;
    private readonly Task serving;

    public BoardServer(Dictionary<string, (int Status, string Body)> answers)
    {
        this.answers = answers;
        // Port 0 lets the system pick a free port; the probe gives it up again before the listener
        // binds to it.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Address = new Uri($"http://127.0.0.1:{port}/");
        listener.Prefixes.Add(Address.ToString());
        listener.Start();
        // Must follow listener.Start, since the loop ends at once when IsListening is false.
        serving = Task.Run(ServeAsync);
    }

    public Uri Address { get; }

    public Dictionary<string, (int Status, string Body)> Answers => answers;

    public Dictionary<string, string> Headers { get; } = [];

    public List<(string Path, string? Authorization)> Asked { get; } = [];

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // The note keeps the query while the lookup below uses the bare path, so "/a?b=1" is
            // noted whole but answered as "/a".
            var path = context.Request.Url!.PathAndQuery;
            lock (Asked)
                Asked.Add((path, context.Request.Headers["Authorization"]));
            (int, string) answer;
            lock (answers)
            {
                answer = answers.TryGetValue(context.Request.Url.AbsolutePath, out var set) ? set : (404, """{"type":"not-found"}""");
                foreach (var (name, value) in Headers)
                    context.Response.Headers[name] = value;
            }
            var (status, body) = answer;
            context.Response.StatusCode = status;
            context.Response.ContentType = status == 200 ? "application/json" : "application/problem+json";
            var bytes = Encoding.UTF8.GetBytes(body);
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        // Waits up to three seconds for the loop to end.
        serving.Wait(TimeSpan.FromSeconds(3));
    }
}
