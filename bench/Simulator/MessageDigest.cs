using System.Buffers.Binary;
using System.Security.Cryptography;
using Cardroom.Engines.Table;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;

namespace Cardroom.Bench.Simulator;

/// <summary>
/// A digest of every message of one game, in the order they were sent: for each its virtual time, its direction
/// (published, or sent by seat 1 to 4) and its keys, kinds and values in their order. Two builds that play the same
/// games, with the same messages at the same moments, give the same digest.
/// </summary>
internal sealed class MessageDigest
{
    private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly byte[] scratch = new byte[16];

    /// <summary>The clock whose time each message is stamped with; set once the game's host exists.</summary>
    public IClock? Clock { get; set; }

    /// <summary>Publications seen.</summary>
    public int Published { get; private set; }

    /// <summary>Seat messages seen.</summary>
    public int SeatMessages { get; private set; }

    /// <summary>Takes every message of <paramref name="transport"/> from now on, before any other listener added later
    /// hears it, so each message is taken at the moment it is sent.</summary>
    public void Listen(LocalGameTransport transport)
    {
        // Each message is taken during its call, so the seats may reuse theirs as they do without a digest.
        transport.ListenAsAuthority(Add, keepsMessages: false);
        transport.ListenAsSeat(message => Add(message, Publication));
    }

    /// <summary>The digest so far.</summary>
    public byte[] Finish() => hash.GetHashAndReset();

    private void Add(PaktObject message, int sender)
    {
        if (sender == Publication)
            Published++;
        else
            SeatMessages++;
        var span = scratch.AsSpan();
        BinaryPrimitives.WriteDoubleLittleEndian(span, Clock?.CurrentTime ?? double.NaN);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], sender);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], message.Count);
        hash.AppendData(scratch);
        for (var i = 0; i < message.Count; i++)
        {
            var type = message.ReadAt(i, out var key, out var number, out var text);
            AddText(key);
            BinaryPrimitives.WriteInt32LittleEndian(span, (int)type);
            BinaryPrimitives.WriteInt32LittleEndian(span[4..], number);
            hash.AppendData(span[..8]);
            if (text is not null)
                AddText(text);
            else if (type == PaktType.TextArray)
                foreach (var item in message.GetTextArray(key))
                    AddText(item);
        }
    }

    private void AddText(string text)
    {
        BinaryPrimitives.WriteInt32LittleEndian(scratch, text.Length);
        hash.AppendData(scratch.AsSpan(0, 4));
        hash.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(text.AsSpan()));
    }

    private const int Publication = -1;
}
