using Cardroom.Platform.Net;

namespace Cardroom.Platform.Tests.Net;

/// <summary>A transport the test drives: it keeps what the client sends and hands the client what the test delivers.</summary>
internal sealed class ScriptedTransport : IGameServerTransport
{
    public IGameServerTransportSink? Sink { get; private set; }
    public List<WireMessage> Sent { get; } = new();
    public bool IsClosed { get; private set; }

    /// <summary>Answers each request as it is sent, the way an in-process server would.</summary>
    public Func<WireMessage, IEnumerable<WireMessage>>? Answer { get; set; }

    public void Open(string host, int port, IGameServerTransportSink sink) => Sink = sink;

    public void Send(byte[] frame)
    {
        var request = WireFormat.Read(frame, WireLimits.Inbound);
        Sent.Add(request);
        foreach (var reply in Answer?.Invoke(request) ?? [])
            Deliver(reply);
    }

    public void Close() => IsClosed = true;

    public void Poll()
    {
    }

    public void Deliver(WireMessage message) => Sink!.Received(WireFormat.WriteUtf8(message));

    public void Deliver(string name, PaktObject? fields = null) => Deliver(new WireMessage(name) { Fields = fields ?? new PaktObject() });
}
