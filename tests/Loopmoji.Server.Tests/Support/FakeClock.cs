/*
 * A clock that stands still until a test sets Now.
 */
namespace Loopmoji.Server.Tests.Support;

public sealed class FakeClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
