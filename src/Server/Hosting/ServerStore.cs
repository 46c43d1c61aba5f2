using Cardroom.Cloud;

namespace Cardroom.Server.Hosting;

/// <summary>The cloud backend the server keeps its data in; closed with the server when the server opened it.</summary>
public sealed class ServerStore : IDisposable
{
    private readonly bool ownsBackend;

    /// <summary>Wraps <paramref name="backend"/>.</summary>
    public ServerStore(CloudBackend backend, bool ownsBackend)
    {
        Backend = backend;
        this.ownsBackend = ownsBackend;
    }

    /// <summary>The backend.</summary>
    public CloudBackend Backend { get; }

    /// <inheritdoc />
    public void Dispose()
    {
        if (ownsBackend)
            Backend.Dispose();
    }
}
