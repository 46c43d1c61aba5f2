using System.Security.Cryptography;

namespace Cardroom.Platform.Cloud;

/// <summary>New document ids: 20 letters and digits from the system's secure generator, so ids made on different
/// devices never collide and cannot be guessed.</summary>
public static class CloudIds
{
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>A new id.</summary>
    public static string New() => RandomNumberGenerator.GetString(Alphabet, 20);
}
