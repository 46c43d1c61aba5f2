namespace Cardroom.Platform.Net;

/// <summary>Where a transport reports, from any thread: the connection opened or failed, a frame arrived, it closed.</summary>
public interface IGameServerTransportSink
{
    /// <summary>The connection is open.</summary>
    void Opened();

    /// <summary>The connection could not be opened; <paramref name="error"/> says why.</summary>
    void OpenFailed(string error);

    /// <summary>One whole frame arrived; its bytes are only valid during the call (the transport reads the next
    /// frame into them).</summary>
    void Received(ReadOnlyMemory<byte> frame);

    /// <summary>The open connection ended.</summary>
    void Closed();
}
