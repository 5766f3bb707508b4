using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Loopmoji.Server.Api;

/// <summary>
/// A token is "playerId.secret" with 32 random bytes of secret. Only the SHA-256 of the
/// secret is stored, and it is compared in constant time.
/// </summary>
public static class PlayerTokens
{
    private const int SecretBytes = 32;

    public static string NewSecret() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(SecretBytes));

    public static string Format(long playerId, string secret) => $"{playerId.ToString(CultureInfo.InvariantCulture)}.{secret}";

    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    public static bool Matches(string secret, byte[] storedHash) => CryptographicOperations.FixedTimeEquals(Hash(secret), storedHash);

    /// <summary>Reads "Bearer playerId.secret" from an Authorization header value.</summary>
    public static bool TryParse(string? authorization, out long playerId, out string secret)
    {
        playerId = 0;
        secret = "";
        const string Scheme = "Bearer ";
        if (authorization is null || !authorization.StartsWith(Scheme, StringComparison.Ordinal))
            return false;
        var token = authorization.AsSpan(Scheme.Length).Trim();
        var dot = token.IndexOf('.');
        if (dot <= 0 || token.Length - dot - 1 > 128
            || !long.TryParse(token[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out playerId))
            return false;
        secret = token[(dot + 1)..].ToString();
        return secret.Length > 0;
    }
}
