using System.Security.Cryptography;
using System.Text;

namespace Pellmora.Backend;

/// <summary>
/// Random identifiers and secrets, and the one-way form in which the backend keeps secrets: device
/// ids, identity tokens, access tokens and sign-in tickets are stored only as their SHA-256 hash.
/// </summary>
internal static class Secrets
{
    /// <summary>A new random 256-bit secret as 64 lower-case hexadecimal digits (sign-in tickets, access tokens).</summary>
    public static string NewSecret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    /// <summary>A new player id: 16 random upper-case hexadecimal digits.</summary>
    public static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    /// <summary>The SHA-256 hash of a text's UTF-8 bytes.</summary>
    public static byte[] Hash(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));
}
