namespace Cardroom.Platform.Cloud;

/// <summary>A write would break a uniqueness the store keeps (a taken name, an external id in use, a document
/// that already exists); nothing of the transaction was written.</summary>
public sealed class CloudConflictException : Exception
{
    /// <summary>Creates the error; <paramref name="field"/> names what is taken ("uNm", "FBid", "Apid", or null for the document itself).</summary>
    public CloudConflictException(string message, string? field) : base(message)
    {
        Field = field;
    }

    /// <summary>The field whose value is taken, or null when the document itself exists.</summary>
    public string? Field { get; }
}
