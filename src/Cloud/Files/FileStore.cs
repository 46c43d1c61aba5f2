using Cardroom.Cloud.Storage;
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Files;

/// <summary>The file storage: bytes by path, each file at most the configured size.</summary>
public sealed class FileStore
{
    private readonly SqliteStore store;

    internal FileStore(SqliteStore store, long maxBytes)
    {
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
        store.Write(tx =>
        {
            using var command = store.Command(
                "INSERT INTO files (path, bytes, updated) VALUES (@p, @b, @t) ON CONFLICT (path) DO UPDATE SET bytes = excluded.bytes, updated = excluded.updated", tx);
            command.Parameters.AddWithValue("@p", path);
            command.Parameters.AddWithValue("@b", bytes);
            command.Parameters.AddWithValue("@t", store.Now().ToUnixNanoseconds());
            return command.ExecuteNonQuery();
        });
    }

    /// <summary>The bytes stored at <paramref name="path"/>.</summary>
    /// <exception cref="CloudNotFoundException">There is no such file.</exception>
    /// <exception cref="InvalidDataException">The file is larger than <paramref name="maxBytes"/>.</exception>
    public byte[] Get(string path, long maxBytes)
    {
        CloudPaths.CheckFilePath(path);
        return store.Read(() =>
        {
            using var size = store.Command("SELECT length(bytes) FROM files WHERE path = @p");
            size.Parameters.AddWithValue("@p", path);
            if (size.ExecuteScalar() is not long length)
                throw new CloudNotFoundException($"No file {path}.");
            if (length > maxBytes)
                throw new InvalidDataException($"The file {path} is {length} bytes, more than the {maxBytes} asked for.");
            using var read = store.Command("SELECT bytes FROM files WHERE path = @p");
            read.Parameters.AddWithValue("@p", path);
            return (byte[])read.ExecuteScalar()!;
        });
    }
}
