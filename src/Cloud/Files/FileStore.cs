using Cardroom.Cloud.Storage;
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Files;

/// <summary>The file storage: bytes by path, each file at most the configured size.</summary>
public sealed class FileStore
{
    private readonly ICloudStore store;
    private readonly TimeProvider time;

    internal FileStore(ICloudStore store, TimeProvider time, long maxBytes)
    {
        this.time = time;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        this.store = store;
        MaxBytes = maxBytes;
    }

    /// <summary>The largest file accepted, in bytes.</summary>
    public long MaxBytes { get; }

    /// <summary>Stores <paramref name="bytes"/> at <paramref name="path"/>, replacing an earlier file.</summary>
    /// <exception cref="ArgumentException">The path is not allowed or the file is larger than <see cref="MaxBytes"/>.</exception>
    public void Put(string path, byte[] bytes)
    {
        CloudPaths.CheckFilePath(path);
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.LongLength > MaxBytes)
            throw new ArgumentException($"The file is {bytes.LongLength} bytes; at most {MaxBytes} are stored.", nameof(bytes));
        store.PutFile(path, bytes, CloudTimestamp.FromDateTimeOffset(time.GetUtcNow()).ToUnixNanoseconds());
    }

    /// <summary>The bytes stored at <paramref name="path"/>.</summary>
    /// <exception cref="CloudNotFoundException">There is no such file.</exception>
    /// <exception cref="InvalidDataException">The file is larger than <paramref name="maxBytes"/>.</exception>
    public byte[] Get(string path, long maxBytes)
    {
        CloudPaths.CheckFilePath(path);
        if (store.FileLength(path) is not { } length)
            throw new CloudNotFoundException($"No file {path}.");
        if (length > maxBytes)
            throw new InvalidDataException($"The file {path} is {length} bytes, more than the {maxBytes} asked for.");
        var bytes = store.ReadFile(path) ?? throw new CloudNotFoundException($"No file {path}.");
        // The file may have been replaced since its length was read.
        return bytes.LongLength <= maxBytes ? bytes : throw new InvalidDataException($"The file {path} is {bytes.LongLength} bytes, more than the {maxBytes} asked for.");
    }
}
