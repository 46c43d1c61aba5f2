using System.Security.Cryptography;
using System.Text;

namespace Cardroom.Platform.Cloud;

/// <summary>
/// The PIN digest the app sends for a PIN: the PIN's characters as ASCII bytes (others as '?'), MD5, the 16 bytes
/// as upper-case hexadecimal pairs joined by '-' (47 characters). The backend never keeps it as it is: it keeps a
/// salted slow hash of it.
/// </summary>
public static class PinDigest
{
    /// <summary>The digest's length in characters.</summary>
    public const int Length = 47;

    /// <summary>The digest of <paramref name="pin"/>.</summary>
    public static string Of(string pin)
    {
        ArgumentNullException.ThrowIfNull(pin);
        var bytes = Encoding.ASCII.GetBytes(pin);
        // MD5 is what stored accounts were made with; the backend hashes the digest again with a salted slow hash.
#pragma warning disable CA5351
        var digest = MD5.HashData(bytes);
#pragma warning restore CA5351
        return BitConverter.ToString(digest);
    }
}
