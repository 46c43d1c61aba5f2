using System.Collections.Concurrent;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Voice;
using Cardroom.Rooms.Protocol;
using Cardroom.Server.Accounts;
using Cardroom.Server.Gateway;
using Cardroom.Server.Sockets;
using Microsoft.AspNetCore.Http;

namespace Cardroom.Server.Voice;

/// <summary>
/// This silo's voice relay on the voice path: one WebSocket per client, under the same frame, rate and send-queue
/// limits as the other endpoints; the channels themselves are grains, so members on any silo hear each other.
/// </summary>
public sealed class VoiceRelay
{
    /// <summary>How long after a talker's last frame its speaking mark ends.</summary>
    public const double SpeechHangMs = 300;

    /// <summary>Frames that may wait for a slow reader (three talkers for about two seconds) before it is dropped.</summary>
    public const int SendQueueLimit = 320;

    /// <summary>Frames one connection may send at once; after them <see cref="FramesPerSecond"/> (50 of audio a second and requests).</summary>
    public const int FrameBurst = 150;

    /// <summary>Frames a second one connection may send after its burst.</summary>
    public const int FramesPerSecond = 80;

    private readonly ConcurrentDictionary<long, VoiceConnection> connections = new();
    private readonly Lazy<IVoiceRelayObserver> observer;
    private readonly VoiceRelayObserver target;
    private long nextId;

    /// <summary>Creates the relay.</summary>
    public VoiceRelay(IGrainFactory grains, VoiceTickets tickets, PlayerRegistry registry, IClock clock, InFlightProbe probe)
    {
        Grains = grains;
        Tickets = tickets;
        Registry = registry;
        Clock = clock;
        Probe = probe;
        // Held here: the runtime keeps only a weak reference to an observer.
        target = new VoiceRelayObserver(this);
        observer = new Lazy<IVoiceRelayObserver>(() => grains.CreateObjectReference<IVoiceRelayObserver>(target));
    }

    internal IGrainFactory Grains { get; }

    internal VoiceTickets Tickets { get; }

    internal PlayerRegistry Registry { get; }

    internal IClock Clock { get; }

    internal InFlightProbe Probe { get; }

    internal IVoiceRelayObserver Observer => observer.Value;

    /// <summary>The open voice connections.</summary>
    public int ConnectionCount => connections.Count;

    internal IVoiceChannelGrain Channel(int roomId) => Grains.GetGrain<IVoiceChannelGrain>(roomId);

    /// <summary>Serves one WebSocket request to its end.</summary>
    public async Task AcceptAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        using var webSocket = await context.WebSockets.AcceptWebSocketAsync();
        var socket = new FrameSocket(webSocket, VoiceWire.MaxFrameBytes, SendQueueLimit, new RateLimiter(FrameBurst, FramesPerSecond, Clock.CurrentTime), Clock);
        var connection = new VoiceConnection(Interlocked.Increment(ref nextId), socket, this);
        connections[connection.Id] = connection;
        try
        {
            await socket.RunAsync(async frame =>
            {
                using (Probe.Enter())
                    await connection.HandleAsync(frame);
            }, context.RequestAborted);
        }
        finally
        {
            connections.TryRemove(connection.Id, out _);
            using (Probe.Enter())
                await connection.EndAsync();
        }
    }

    /// <summary>Ends the speaking marks of talkers gone quiet.</summary>
    public async Task SweepAsync()
    {
        var now = Clock.CurrentTime;
        foreach (var connection in connections.Values)
        {
            try
            {
                await connection.SweepAsync(now);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The next sweep tries again.
            }
        }
    }

    /// <summary>Closes every connection (the server is stopping).</summary>
    public void CloseAll()
    {
        foreach (var connection in connections.Values)
            connection.Socket.Close();
    }

    internal void Deliver(long[] connectionIds, byte[] frame)
    {
        foreach (var id in connectionIds)
            if (connections.TryGetValue(id, out var connection))
                connection.Socket.Send(frame);
    }
}
