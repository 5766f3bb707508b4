using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Loopmoji.Server.Api;

/// <summary>
/// A token is "playerId.secret" with 32 random bytes of secret in unpadded Base64url. Only the
/// SHA-256 of the secret is stored, and it is compared in constant time. There is exactly one
/// spelling of each token, so nobody gets a second allowance by re-spelling their own.
/// </summary>
public static partial class PlayerTokens
{
    private const int SecretBytes = 32;

    [GeneratedRegex(@"\ABearer ([1-9][0-9]{0,17})\.([A-Za-z0-9_-]{43})\z", RegexOptions.CultureInvariant)]
    private static partial Regex Canonical();

    public static string NewSecret() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(SecretBytes));

    public static string Format(long playerId, string secret) => $"{playerId.ToString(CultureInfo.InvariantCulture)}.{secret}";

    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    public static bool Matches(string secret, byte[] storedHash) => CryptographicOperations.FixedTimeEquals(Hash(secret), storedHash);

    /// <summary>Reads "Bearer playerId.secret", spelt exactly as the server handed it out.</summary>
    public static bool TryParse(string? authorization, out long playerId, out string secret)
    {
        playerId = 0;
        secret = "";
        if (authorization is null || Canonical().Match(authorization) is not { Success: true } match)
            return false;
        playerId = long.Parse(match.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture);
        secret = match.Groups[2].Value;
        return true;
    }
}
