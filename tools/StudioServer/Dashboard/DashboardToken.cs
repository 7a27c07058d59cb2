using System.Security.Cryptography;
using System.Text;

namespace Tavo.StudioServer.Dashboard;

/// <summary>
/// The secret that opens the dashboard. Compared in constant time over hashes, so neither the content
/// nor the length of a guess changes how long the answer takes.
/// </summary>
public sealed class DashboardToken
{
    public const int MinLength = 16;
    public const int MaxLength = 256;

    private readonly byte[] _hash;

    public DashboardToken(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Value = value;
        _hash = SHA256.HashData(Encoding.UTF8.GetBytes(value));
    }

    public string Value { get; }

    /// <summary>A fresh random token: 32 bytes, URL-safe base64.</summary>
    public static DashboardToken Generate() =>
        new(Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_'));

    /// <summary>Whether a token is fit to be set: 16 to 256 printable ASCII characters without spaces.</summary>
    public static bool IsAcceptable(string value) =>
        value.Length is >= MinLength and <= MaxLength && value.All(c => c is > ' ' and < (char)127);

    public bool Matches(string? given)
    {
        if (string.IsNullOrEmpty(given) || given.Length > MaxLength)
        {
            return false;
        }

        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), _hash);
    }
}
