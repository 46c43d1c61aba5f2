/*
 * Turns one client's JSON frames into calls on the ticket, room and channel grains, and answers
 * over the client's socket. A frame enters through HandleAsync, which takes the gate, and is
 * dispatched on its "op"; login must succeed before join, leave, audio or mute are accepted. The
 * relay's sweep and the end of the socket take the same gate, so the user, room and speaking state
 * change in one place at a time. The channel grain keeps its own record of members, and the calls
 * made here keep the two in step.
 */
using System.Text.Json;
using Cardroom.Platform.Voice;
using Cardroom.Server.Grains;
using Cardroom.Server.Sockets;

namespace Cardroom.Server.Voice;

/// <summary>
/// One client's voice connection: logged in by a ticket, in at most one game room's channel, its frames handled one at
/// a time. The relay decides here what is forwarded: audio only from a player or spectator of the room who has no
/// voice ban and whose voice the room has not muted, checked at the start of each talk spurt; the speaking mark
/// starts at the first forwarded frame and ends <see cref="VoiceRelay.SpeechHangMs"/> after the last.
/// </summary>
internal sealed class VoiceConnection(long id, FrameSocket socket, VoiceRelay relay)
{
    // A refused talker is asked about again after this long, not at every frame.
    private const double RefusalHoldMs = 1000;
    /// <summary>
    /// Limits the decoded audio; the limit on the base64 text is worked out from it in AudioAsync.
    /// </summary>
    private const int MaxOpusBytes = 1275;

    /// <summary>
    /// Held across grain calls, so a frame is finished before the next frame, sweep or end touches
    /// the fields below.
    /// </summary>
    private readonly SemaphoreSlim gate = new(1, 1);
    private VoiceTicketHolder? user;
    private int? room;
    /// <summary>
    /// Kept from channel to channel and passed along at each join; a client that never sends a mute
    /// request is therefore shown as muted.
    /// </summary>
    private bool muted = true;
    private bool speaking;
    /// <summary>
    /// Clock time of the last forwarded frame; dropped frames do not move it, so they do not
    /// prolong the speaking mark.
    /// </summary>
    private double lastAudio;
    private double refusedUntil = double.MinValue;

    public long Id { get; } = id;

    public FrameSocket Socket { get; } = socket;

    public async Task HandleAsync(ReadOnlyMemory<byte>? frame)
    {
        await gate.WaitAsync();
        try
        {
            await HandleOneAsync(frame);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A grain that cannot be reached costs the request, not the connection.
            Refuse("", "The server could not handle the request.");
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Ends the speaking mark of a talker that has been quiet long enough at <paramref name="now"/>.</summary>
    public async Task SweepAsync(double now)
    {
        // The first look is made without the gate to pass over quiet connections cheaply. A zero
        // wait means a busy connection is skipped instead of holding up the sweep, and its mark
        // stays until a later one.
        if (!speaking || !await gate.WaitAsync(0))
            return;
        try
        {
            // Asked again under the gate, because a frame may have ended the speech or left the
            // room since the first look.
            if (speaking && now - lastAudio >= VoiceRelay.SpeechHangMs && room is { } id && user is { } u)
            {
                speaking = false;
                await relay.Channel(id).Speaking(u.Name, false);
            }
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>The socket closed: the channel is left.</summary>
    public async Task EndAsync()
    {
        // Waits its turn, unlike the sweep: a join still in progress must finish first, or its
        // membership would outlive the connection.
        await gate.WaitAsync();
        try
        {
            await LeaveChannelAsync();
        }
        finally
        {
            gate.Release();
        }
    }

    private async Task HandleOneAsync(ReadOnlyMemory<byte>? frame)
    {
        JsonDocument document;
        try
        {
            // A binary frame arrives as null and takes the same path as malformed JSON.
            document = frame is { } bytes ? JsonDocument.Parse(bytes, VoiceWire.ReadOptions) : throw new JsonException("A frame must be text.");
        }
        catch (JsonException)
        {
            Refuse("", "The frame is not a voice request.");
            return;
        }
        // The document reads straight from the socket's receive buffer, which is valid only during
        // this call, so the request must be handled to its end before returning.
        using var _ = document;
        var request = document.RootElement;
        var op = VoiceWire.TextOf(request, "op") ?? "";
        // The guarded cases come first; the same operations without a user fall through to "Log in
        // first." further down. Text requests are accepted and ignored, logged in or not.
        switch (op)
        {
            case VoiceWire.Login:
                await LoginAsync(request);
                break;
            case VoiceWire.Join when user is { } u:
                await JoinAsync(u, VoiceWire.TextOf(request, "channel") ?? "");
                break;
            case VoiceWire.Leave when user is not null:
                // Taken before leaving clears the room. A client in no channel still gets its
                // "left" answer, with an empty channel name.
                var left = room is { } id ? VoiceWire.RoomChannelPrefix + id : "";
                await LeaveChannelAsync();
                Socket.Send(VoiceWire.Frame(w => { w.WriteString("ev", VoiceWire.Left); w.WriteString("channel", left); }));
                break;
            case VoiceWire.Audio when user is { } u:
                await AudioAsync(u, request);
                break;
            case VoiceWire.Mute when user is { } u:
                // A missing or unusable value leaves the setting as it was.
                muted = VoiceWire.BoolOf(request, "muted") ?? muted;
                if (room is { } channel)
                    await relay.Channel(channel).Muted(u.Name, muted);
                break;
            case VoiceWire.Text:
                break;
            case VoiceWire.Join or VoiceWire.Leave or VoiceWire.Audio or VoiceWire.Mute:
                Refuse(op, "Log in first.");
                break;
            default:
                Refuse(op, "Unknown request.");
                break;
        }
    }

    private async Task LoginAsync(JsonElement request)
    {
        if (user is not null)
        {
            Refuse(VoiceWire.Login, "Logged in already.");
            return;
        }
        // The ticket is redeemed before the name is compared. The name is optional: when absent,
        // the ticket alone decides who the user is.
        var holder = await relay.Tickets.RedeemAsync(VoiceWire.TextOf(request, "ticket") ?? "");
        if (holder is null || VoiceWire.TextOf(request, "name") is { } wanted && wanted != holder.Name)
        {
            Refuse(VoiceWire.Login, "The ticket was refused.");
            return;
        }
        user = holder;
        Socket.Send(VoiceWire.Frame(w => { w.WriteString("ev", VoiceWire.Login); w.WriteString("name", holder.Name); }));
    }

    private async Task JoinAsync(VoiceTicketHolder u, string channel)
    {
        if (VoiceWire.RoomOf(channel) is not { } id)
        {
            Refuse(VoiceWire.Join, $"There is no channel {channel}.");
            return;
        }
        // Checked before the old channel is left, so a refused join keeps the client where it was.
        // Any right other than None is enough to listen; the right to speak is checked when audio
        // comes.
        if (await relay.Grains.GetGrain<IRoomGrain>(id).VoiceRight(u.Name) == VoiceRight.None)
        {
            Refuse(VoiceWire.Join, $"Only the players and spectators of room {id} join its channel.");
            return;
        }
        // Leaving first keeps the connection in one channel at most and resets the speech state
        // for the new room.
        await LeaveChannelAsync();
        room = id;
        Socket.Send(await relay.Channel(id).Join(new VoiceMember(u.Name, relay.Observer, Id, muted)));
    }

    private async Task AudioAsync(VoiceTicketHolder u, JsonElement request)
    {
        // 1275 bytes allow (1275 + 2) / 3 * 4 = 1700 base64 characters, so longer text is dropped
        // before decoding. Bad audio gets no error answer.
        if (room is not { } id || VoiceWire.NumberOf(request, "seq") is not { } sequence
            || VoiceWire.TextOf(request, "data") is not { Length: > 0 and <= (MaxOpusBytes + 2) / 3 * 4 } data)
            return;
        var opus = new byte[MaxOpusBytes];
        if (!Convert.TryFromBase64String(data, opus, out var length))
            return;
        var now = relay.Clock.CurrentTime;
        // The rights are asked once per spurt, not per frame, so a right lost in mid-speech takes
        // effect at the next spurt.
        if (!speaking)
        {
            if (now < refusedUntil)
                return;
            if (await relay.Grains.GetGrain<IRoomGrain>(id).VoiceRight(u.Name) != VoiceRight.Speak || relay.Registry.IsBanned(u.Key, "voice"))
            {
                // Refused at 5000, the talker's frames before 6000 are dropped without asking the
                // room again; the first one from 6000 on asks anew.
                refusedUntil = now + RefusalHoldMs;
                return;
            }
            speaking = true;
            await relay.Channel(id).Speaking(u.Name, true);
        }
        lastAudio = now;
        // Only the decoded length is sent on, not the full-size scratch array.
        await relay.Channel(id).Audio(u.Name, sequence, opus.AsSpan(0, length).ToArray());
    }

    private async Task LeaveChannelAsync()
    {
        if (room is not { } id || user is not { } u)
            return;
        // The fields are cleared before the grain call, which uses the copies taken above. No
        // separate call ends the speech, since the channel does that itself when a speaking member
        // leaves. A refusal in this room does not carry over to the next.
        room = null;
        speaking = false;
        refusedUntil = double.MinValue;
        await relay.Channel(id).Leave(u.Name, Id);
    }

    /// <summary>
    /// The operation is empty when the frame could not be read or its handling failed.
    /// </summary>
    private void Refuse(string op, string message) => Socket.Send(VoiceWire.Frame(w =>
    {
        w.WriteString("ev", VoiceWire.Error);
        w.WriteString("op", op);
        w.WriteString("msg", message);
    }));
}
