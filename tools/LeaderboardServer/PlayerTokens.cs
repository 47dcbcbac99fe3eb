using System.Security.Cryptography;
using System.Text;

namespace LeaderboardServer;

/// <summary>
/// A nickname's secret: 256 random bits, given to its owner once. The store keeps only its SHA-256, which
/// is enough for a secret of that strength (no password stretching needed).
/// </summary>
public static class PlayerTokens
{
    public static string New() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static bool Matches(string? token, string? storedHash)
    {
        if (string.IsNullOrEmpty(token) || storedHash == null || token.Length > 200) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Hash(token)), Encoding.ASCII.GetBytes(storedHash));
    }
}
