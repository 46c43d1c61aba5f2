using System.Security.Cryptography;
using System.Text;

namespace Cardroom.Cloud.Accounts;

/// <summary>
/// The salted slow hash a PIN digest is kept as: PBKDF2 with HMAC-SHA256, a 16-byte random salt and a 32-byte
/// result. The algorithm, iteration count and salt are stored beside the hash, so a hash made with other settings
/// still verifies (and is made again with the current ones).
/// </summary>
internal sealed class PinHasher
{
    public const string Algorithm = "PBKDF2-HMAC-SHA256";
    public const string AlgorithmField = "alg";
    public const string IterationsField = "iter";
    public const string SaltField = "salt";
    public const string HashField = "hash";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const long MaxIterations = 10_000_000;

    public PinHasher(int iterations)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(iterations);
        Iterations = iterations;
    }

    /// <summary>The iteration count new hashes are made with.</summary>
    public int Iterations { get; }

    /// <summary>A new hash of <paramref name="digest"/> with a fresh salt, as the fields it is stored with.</summary>
    public Dictionary<string, object?> Hash(string digest)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new Dictionary<string, object?>
        {
            [AlgorithmField] = Algorithm,
            [IterationsField] = (long)Iterations,
            [SaltField] = Convert.ToBase64String(salt),
            [HashField] = Convert.ToBase64String(Derive(digest, salt, Iterations)),
        };
    }

    /// <summary>Whether <paramref name="digest"/> matches the stored hash, compared in constant time; a stored hash
    /// that cannot be read matches nothing.</summary>
    public bool Matches(IReadOnlyDictionary<string, object?> stored, string digest)
    {
        if (stored.GetValueOrDefault(AlgorithmField) as string != Algorithm ||
            stored.GetValueOrDefault(IterationsField) is not long iterations || iterations is < 1 or > MaxIterations ||
            TryBase64(stored.GetValueOrDefault(SaltField)) is not { } salt ||
            TryBase64(stored.GetValueOrDefault(HashField)) is not { Length: HashBytes } expected)
            return false;
        return CryptographicOperations.FixedTimeEquals(Derive(digest, salt, (int)iterations), expected);
    }

    /// <summary>Whether the stored hash was made with other settings than the current ones.</summary>
    public bool IsOutdated(IReadOnlyDictionary<string, object?> stored) => stored.GetValueOrDefault(IterationsField) as long? != Iterations;

    private static byte[] Derive(string digest, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(digest), salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    private static byte[]? TryBase64(object? value)
    {
        if (value is not string text)
            return null;
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
