using System.Numerics;

namespace Cardroom.Platform.Scene;

/// <summary>Rotations as the table code writes them: Euler angles in degrees, applied about z, then x, then y.</summary>
public static class Rotation
{
    /// <summary>The rotation of the Euler angles <paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/> in degrees.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ToRadians(z));
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, ToRadians(x));
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ToRadians(y));
        return Quaternion.Normalize(Quaternion.Concatenate(Quaternion.Concatenate(qz, qx), qy));
    }

    /// <summary>The rotation of the Euler angles in <paramref name="degrees"/>.</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The normalised linear blend from <paramref name="from"/> to <paramref name="to"/> at <paramref name="t"/> (0 to 1), the short way round.</summary>
    public static Quaternion Nlerp(Quaternion from, Quaternion to, float t) =>
        Quaternion.Lerp(from, to, Math.Clamp(t, 0, 1));

    /// <summary>Whether two rotations turn every vector the same way (q and -q count as equal).</summary>
    public static bool SameRotation(Quaternion a, Quaternion b, float tolerance = 1e-4f) =>
        MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))) >= 1 - tolerance;

    private static float ToRadians(float degrees) => degrees * MathF.PI / 180f;
}
