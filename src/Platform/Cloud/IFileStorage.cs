namespace Cardroom.Platform.Cloud;

/// <summary>The cloud file storage: bytes by path ("profiles/KEY.jpg"). Tasks complete on the main thread.</summary>
public interface IFileStorage
{
    /// <summary>Stores <paramref name="bytes"/> at <paramref name="path"/>, replacing an earlier file.</summary>
    Task PutBytesAsync(string path, byte[] bytes);

    /// <summary>The bytes at <paramref name="path"/>; fails when there is no file or it is larger than <paramref name="maxBytes"/>.</summary>
    Task<byte[]> GetBytesAsync(string path, long maxBytes);
}
