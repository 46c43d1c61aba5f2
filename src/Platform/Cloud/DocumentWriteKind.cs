namespace Cardroom.Platform.Cloud;

/// <summary>What one write of a <see cref="DocumentWrite"/> does to its document.</summary>
public enum DocumentWriteKind
{
    /// <summary>The fields become the whole content; the document is created when absent.</summary>
    Set,

    /// <summary>The fields given change, the others stay; the document is created when absent.</summary>
    Merge,

    /// <summary>The fields given change in the existing document; fails when it does not exist.</summary>
    Update,

    /// <summary>The fields become the content of a new document; fails when it exists.</summary>
    Create,

    /// <summary>The document is deleted; a missing document is no error.</summary>
    Delete,
}
