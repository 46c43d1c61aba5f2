using System.Text.RegularExpressions;

namespace Cardroom.Platform.Cloud;

/// <summary>
/// The names the cloud accepts for collections, documents, fields, tree paths and stored files. Both the
/// client and the backend check them, so a name from outside never reaches storage in a form it did not expect.
/// </summary>
public static partial class CloudPaths
{
    /// <summary>Most segments a tree path may have.</summary>
    public const int MaxTreeDepth = 32;

    /// <summary>Whether <paramref name="name"/> may name a collection: a letter, then letters, digits or '_' (64 at most).</summary>
    public static bool IsCollectionName(string? name) => name is not null && CollectionPattern().IsMatch(name);

    /// <summary>Whether <paramref name="id"/> may name a document: letters, digits, '_' or '-' (128 at most).</summary>
    public static bool IsDocumentId(string? id) => id is not null && DocumentIdPattern().IsMatch(id);

    /// <summary>Whether <paramref name="field"/> may name a field in a query or an update: letters, digits or '_' (64 at most).</summary>
    public static bool IsFieldName(string? field) => field is not null && FieldPattern().IsMatch(field);

    /// <summary>Whether <paramref name="segment"/> may be one step of a tree path: letters, digits, '_', '-' or '|' (256 at most).</summary>
    public static bool IsTreeSegment(string? segment) => segment is not null && TreeSegmentPattern().IsMatch(segment);

    /// <summary>Whether <paramref name="path"/> may name a stored file: segments of letters, digits, '_', '-' and '.'
    /// joined by '/', no segment made only of dots.</summary>
    public static bool IsFilePath(string? path)
    {
        if (path is null || path.Length > 512)
            return false;
        var parts = path.Split('/');
        return parts.All(p => FileSegmentPattern().IsMatch(p) && p.Trim('.').Length > 0);
    }

    /// <summary>Throws unless <paramref name="name"/> is a collection name.</summary>
    public static string CheckCollection(string? name) =>
        IsCollectionName(name) ? name! : throw new ArgumentException($"Not a collection name: '{name}'.", nameof(name));

    /// <summary>Throws unless <paramref name="id"/> is a document id.</summary>
    public static string CheckDocumentId(string? id) =>
        IsDocumentId(id) ? id! : throw new ArgumentException($"Not a document id: '{id}'.", nameof(id));

    /// <summary>Throws unless <paramref name="field"/> is a field name.</summary>
    public static string CheckField(string? field) =>
        IsFieldName(field) ? field! : throw new ArgumentException($"Not a field name: '{field}'.", nameof(field));

    /// <summary>Throws unless <paramref name="path"/> names a stored file.</summary>
    public static string CheckFilePath(string? path) =>
        IsFilePath(path) ? path! : throw new ArgumentException($"Not a file path: '{path}'.", nameof(path));

    /// <summary>The segments of a tree path ("" is the root); throws when a segment is not allowed.</summary>
    public static IReadOnlyList<string> SplitTreePath(string? path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
            return Array.Empty<string>();
        var parts = path.Split('/');
        if (parts.Length > MaxTreeDepth || !parts.All(IsTreeSegment))
            throw new ArgumentException($"Not a tree path: '{path}'.", nameof(path));
        return parts;
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]{0,63}\z")]
    private static partial Regex CollectionPattern();

    [GeneratedRegex(@"^[A-Za-z0-9_-]{1,128}\z")]
    private static partial Regex DocumentIdPattern();

    [GeneratedRegex(@"^[A-Za-z0-9_]{1,64}\z")]
    private static partial Regex FieldPattern();

    [GeneratedRegex(@"^[A-Za-z0-9_|-]{1,256}\z")]
    private static partial Regex TreeSegmentPattern();

    [GeneratedRegex(@"^[A-Za-z0-9_.-]{1,128}\z")]
    private static partial Regex FileSegmentPattern();
}
