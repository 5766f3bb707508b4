using System.Security.Cryptography;

namespace Loopmoji.Server.Tickets;

/// <summary>The tickets of this server, signed with the key of its settings.</summary>
public static class TicketKey
{
    /// <exception cref="InvalidOperationException">Leaderboard:TicketKey is set but is not Base64 of 32 bytes or more.</exception>
    public static RunTickets Tickets(LeaderboardOptions options, ILogger log)
    {
        var lifetime = TimeSpan.FromHours(options.TicketLifetimeHours);
        if (options.TicketKey.Length == 0)
        {
            log.LogWarning("Leaderboard:TicketKey is not set: run tickets are signed with a key made for this process, and the runs begun with them are refused once it restarts");
            return new RunTickets(RandomNumberGenerator.GetBytes(32), lifetime);
        }
        var key = new byte[options.TicketKey.Length];
        if (!Convert.TryFromBase64String(options.TicketKey, key, out var length) || length < 32)
            throw new InvalidOperationException("Leaderboard:TicketKey is Base64 of at least 32 random bytes (openssl rand -base64 32)");
        return new RunTickets(key[..length], lifetime);
    }
}
