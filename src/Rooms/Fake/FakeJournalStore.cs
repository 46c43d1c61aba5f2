namespace Cardroom.Rooms.Fake;

/// <summary>
/// The fake server's room journals in their stored form, by room id: what a restart brings back. A test hands the
/// same store to a second fake server to restart the first, and can make writes fail.
/// </summary>
public sealed class FakeJournalStore
{
    private readonly Dictionary<int, IReadOnlyDictionary<string, object?>> documents = new();

    /// <summary>While set, every write throws, as a store that cannot be reached does.</summary>
    public bool FailWrites { get; set; }

    /// <summary>The stored journals by room id.</summary>
    public IReadOnlyDictionary<int, IReadOnlyDictionary<string, object?>> Documents => documents;

    /// <summary>Stores <paramref name="document"/> as the journal of room <paramref name="roomId"/>; null drops it.</summary>
    /// <exception cref="IOException">Writes fail (<see cref="FailWrites"/>).</exception>
    public void Write(int roomId, IReadOnlyDictionary<string, object?>? document)
    {
        if (FailWrites)
            throw new IOException("The journal store cannot be written.");
        if (document is null)
            documents.Remove(roomId);
        else
            documents[roomId] = document;
    }
}
