/*
 * Stores and fetches whole files as base64 text inside JSON requests, checking the path before
 * sending.
 */
namespace Cardroom.Platform.Cloud.Remote;

/// <summary>The file storage over the remote connection.</summary>
internal sealed class RemoteFileStorage(RemoteConnection connection) : IFileStorage
{
    public Task PutBytesAsync(string path, byte[] bytes)
    {
        // The method is not async, so a failed check throws at the call itself, not through the
        // returned task.
        CloudPaths.CheckFilePath(path);
        ArgumentNullException.ThrowIfNull(bytes);
        return connection.Request(CloudOps.FilePut, w =>
        {
            w.WriteString("p", path);
            w.WriteBase64String("b", bytes);
        });
    }

    public async Task<byte[]> GetBytesAsync(string path, long maxBytes)
    {
        CloudPaths.CheckFilePath(path);
        var answer = await connection.Request(CloudOps.FileGet, w =>
        {
            w.WriteString("p", path);
            w.WriteNumber("max", maxBytes);
        });
        var bytes = CloudWire.Member(answer, "b").GetBytesFromBase64();
        // The limit went with the request, yet the decoded length decides: exactly maxBytes
        // passes, one byte more throws.
        return bytes.LongLength <= maxBytes ? bytes : throw new InvalidDataException($"The file {path} is larger than the {maxBytes} bytes asked for.");
    }
}
