/*
 * Keeps a room's voice members in memory and turns each call into frames for their connections. A
 * call checks the member table, changes it, builds one frame and hands it to Send, which groups
 * the recipients by relay; only the joiner's own answer goes back as a return value. Orleans runs
 * a grain's calls one at a time and no method here awaits, so the table needs no lock and each
 * change is complete before the next call sees it. Calls for a name that is not in the table do
 * nothing, except Join.
 */
using Cardroom.Platform.Voice;

namespace Cardroom.Server.Voice;

/// <summary>
/// One game room's voice channel. The relays decide what a connection may send; the channel keeps who is in it and
/// who is speaking, and writes every frame once, for each silo's relay with the connections there.
/// </summary>
public sealed class VoiceChannelGrain : Grain, IVoiceChannelGrain
{
    /// <summary>
    /// Keyed by exact, case-sensitive name, so a name has one connection at a time. The speaking
    /// flag is the last state announced, which lets repeats be recognised.
    /// </summary>
    private readonly Dictionary<string, (VoiceMember Member, bool Speaking)> members = new(StringComparer.Ordinal);

    private string Channel => VoiceWire.RoomChannelPrefix + this.GetPrimaryKeyLong();

    public Task<byte[]> Join(VoiceMember member)
    {
        // A second connection takes the name over: End removes the old entry first, so the others
        // get "removed" and then "added", and only the displaced connection is told it was
        // dropped. The same connection joining again skips this.
        if (members.TryGetValue(member.Name, out var earlier) && earlier.Member.ConnectionId != member.ConnectionId)
        {
            End(member.Name);
            Send([earlier.Member], VoiceWire.Frame(w => { w.WriteString("ev", VoiceWire.Dropped); w.WriteString("channel", Channel); }));
        }
        // Must be read before the entry is written below, or nobody would ever count as new.
        var fresh = !members.ContainsKey(member.Name);
        members[member.Name] = (member, false);
        if (fresh)
            Send(Others(member.Name), VoiceWire.Frame(w =>
            {
                w.WriteString("ev", VoiceWire.Added);
                w.WriteString("name", member.Name);
                w.WriteBoolean("muted", member.Muted);
            }));
        // Built after the joiner is stored, so the participant list includes the joiner too.
        return Task.FromResult(VoiceWire.Frame(w =>
        {
            w.WriteString("ev", VoiceWire.Joined);
            w.WriteString("channel", Channel);
            w.WriteStartArray("participants");
            foreach (var (name, (m, speaking)) in members)
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteBoolean("muted", m.Muted);
                w.WriteBoolean("speaking", speaking);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }));
    }

    public Task Leave(string name, long connectionId)
    {
        // The connection id guards against a late leave: if connection 7 was replaced by 8 under
        // the same name, the leave of 7 finds 8 and changes nothing.
        if (members.TryGetValue(name, out var entry) && entry.Member.ConnectionId == connectionId)
            End(name);
        return Task.CompletedTask;
    }

    public Task Remove(string name)
    {
        if (members.TryGetValue(name, out var entry))
        {
            End(name);
            Send([entry.Member], VoiceWire.Frame(w => { w.WriteString("ev", VoiceWire.Dropped); w.WriteString("channel", Channel); }));
        }
        return Task.CompletedTask;
    }

    public Task Speaking(string name, bool speaking)
    {
        // Only a change is announced; a repeated value sends no frame.
        if (members.TryGetValue(name, out var entry) && entry.Speaking != speaking)
        {
            members[name] = (entry.Member, speaking);
            Send(members.Values.Select(m => m.Member), StateFrame(VoiceWire.Speaking, name, speaking));
        }
        return Task.CompletedTask;
    }

    public Task Muted(string name, bool muted)
    {
        if (members.TryGetValue(name, out var entry) && entry.Member.Muted != muted)
        {
            members[name] = (entry.Member with { Muted = muted }, entry.Speaking);
            Send(members.Values.Select(m => m.Member), StateFrame(VoiceWire.Muted, name, muted));
        }
        return Task.CompletedTask;
    }

    public Task Audio(string name, long sequence, byte[] opus)
    {
        // Audio from a name that has already left is dropped without an answer.
        if (members.ContainsKey(name))
            Send(Others(name), VoiceWire.Frame(w =>
            {
                w.WriteString("ev", VoiceWire.Audio);
                w.WriteString("name", name);
                w.WriteNumber("seq", sequence);
                w.WriteBase64String("data", opus);
            }));
        return Task.CompletedTask;
    }

    // The member goes: a speech it had ends first, so every listener's mark goes off before the member does.
    private void End(string name)
    {
        // The indexer throws for an unknown name, so callers look the name up first. This frame
        // goes out before the removal, so the leaving member gets it as well.
        if (members[name].Speaking)
            Send(members.Values.Select(m => m.Member), StateFrame(VoiceWire.Speaking, name, false));
        members.Remove(name);
        Send(Others(name), VoiceWire.Frame(w => { w.WriteString("ev", VoiceWire.Removed); w.WriteString("name", name); }));
        if (members.Count == 0)
            DeactivateOnIdle();
    }

    private IEnumerable<VoiceMember> Others(string name) => members.Where(m => m.Key != name).Select(m => m.Value.Member);

    private static byte[] StateFrame(string kind, string name, bool value) => VoiceWire.Frame(w =>
    {
        w.WriteString("ev", kind);
        w.WriteString("name", name);
        w.WriteBoolean("value", value);
    });

    private static void Send(IEnumerable<VoiceMember> to, byte[] frame)
    {
        // With connections 1 and 2 on one relay and 3 on another, this makes two calls, for [1, 2]
        // and for [3], sharing the same frame. The calls are one-way and not awaited, so a slow
        // relay does not delay the channel and delivery is not confirmed. No recipients means no
        // call.
        foreach (var silo in to.GroupBy(m => m.Relay))
            _ = silo.Key.Deliver(silo.Select(m => m.ConnectionId).ToArray(), frame);
    }
}
