using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Kelvaris.Server.Accounts;

/// <summary>Bearer tokens: 256 random bits from the system's cryptographic generator, kept only as their hash.</summary>
internal static class Tokens
{
    public const int Bytes = 32;

    public static string Create() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(Bytes));

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
