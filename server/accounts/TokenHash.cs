using System.Security.Cryptography;
using System.Text;

namespace Morvale.Server.Accounts;

/// <summary>The device token is a credential: only its SHA-256 is kept or compared.</summary>
internal static class TokenHash
{
    public static byte[] Of(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
