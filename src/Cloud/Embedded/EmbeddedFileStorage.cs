/*
 * Passes file reads and writes to the backend's file store, running each through the delivery that
 * completes the caller's task.
 */
using Cardroom.Cloud.Files;
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Embedded;

/// <summary>The file storage reached in-process.</summary>
internal sealed class EmbeddedFileStorage : IFileStorage
{
    private readonly FileStore files;
    private readonly MainThreadDelivery delivery;

    public EmbeddedFileStorage(FileStore files, MainThreadDelivery delivery)
    {
        this.files = files;
        this.delivery = delivery;
    }

    public Task PutBytesAsync(string path, byte[] bytes) => delivery.RunAsync(() => files.Put(path, bytes));

    /// <summary>
    /// The size limit goes to the store unchanged; nothing is checked here.
    /// </summary>
    public Task<byte[]> GetBytesAsync(string path, long maxBytes) => delivery.RunAsync(() => files.Get(path, maxBytes));
}
