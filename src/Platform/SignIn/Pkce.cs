using System.Security.Cryptography;
using System.Text;

namespace Cardroom.Platform.SignIn;

/// <summary>Proof-key values: a random verifier and its S256 challenge, and random state values.</summary>
public static class Pkce
{
    /// <summary>A fresh 43-character verifier (32 random bytes).</summary>
    public static string NewVerifier() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>A fresh unguessable state value.</summary>
    public static string NewState() => Base64Url(RandomNumberGenerator.GetBytes(16));

    /// <summary>The S256 challenge of <paramref name="verifier"/>.</summary>
    public static string Challenge(string verifier) => Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    public static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
