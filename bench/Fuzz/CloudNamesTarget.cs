/*
 * Holds the rule checks of CloudPaths against what the storage itself accepts. Run makes a name,
 * picks which of five roles it plays, asks the matching rule for a verdict, then writes and reads
 * through the backend under that name. A finding comes from a verdict and an outcome that
 * disagree, from a value that reads back differently, or from an exception of another kind. One
 * in-memory backend serves all inputs of an instance, so the successful paths for documents and
 * tree values tidy up behind them.
 */
using Cardroom.Cloud;
using Cardroom.Platform.Cloud;

namespace Cardroom.Bench.Fuzz;

/// <summary>
/// Names from outside: collections, document ids, field names, tree paths and stored file paths. Promises: a name the
/// rules allow works end to end and reads back; any other is refused with ArgumentException before it reaches storage.
/// </summary>
public sealed class CloudNamesTarget : IFuzzTarget
{
    private static readonly string[] Pieces = ["Users", "a", "Z9", "_", "-", "|", ".", "..", "/", "$", "é", " ", "'", "\"", ";", "%", "\0", "\ud800", "x"];
    private readonly CloudBackend backend = CloudBackend.Open(new CloudBackendOptions { DataFolder = Path.GetTempPath(), DatabaseFile = ":memory:" });

    /// <inheritdoc />
    public string LastInput { get; private set; } = "";

    /// <inheritdoc />
    public Finding? Run(Random random)
    {
        // The name is drawn before the role, and the order of draws decides what a given seed and
        // input number reproduce.
        var name = Name(random);
        var kind = random.Next(5);
        // The labels are indexed by kind, so their order must match the cases of both switches
        // below.
        LastInput = $"{new[] { "collection", "document id", "field", "tree path", "file path" }[kind]} \"{FuzzText.Printable(name)}\" ({name.Length} characters)";
        var allowed = kind switch
        {
            0 => CloudPaths.IsCollectionName(name),
            1 => CloudPaths.IsDocumentId(name),
            2 => CloudPaths.IsFieldName(name),
            3 => Try(() => CloudPaths.SplitTreePath(name)),
            _ => CloudPaths.IsFilePath(name),
        };
        try
        {
            switch (kind)
            {
                case 0:
                case 1:
                    var (collection, id) = kind == 0 ? (name, "doc") : ("Users", name);
                    backend.Documents.Set(collection, id, new Dictionary<string, object?> { ["f"] = 1L }, merge: false);
                    // The count of 1 relies on the delete below: a document left from an earlier
                    // input in the same collection would make it 2.
                    if (backend.Documents.Get(collection, id)?["f"] is not 1L || backend.Documents.Query(new QuerySpec(collection, [], [], null)).Count != 1)
                        return Finding.Wrong("the document did not read back", LastInput);
                    backend.Documents.Delete(collection, id);
                    break;
                case 2:
                    // Replacing the document without merging drops the field names of earlier
                    // inputs, so Update works on one that holds only "f".
                    backend.Documents.Set("Fields", "doc", new Dictionary<string, object?> { ["f"] = 1L }, merge: false);
                    backend.Documents.Update("Fields", "doc", new Dictionary<string, object?> { [name] = 2L });
                    if (backend.Documents.Get("Fields", "doc")?[name] is not 2L)
                        return Finding.Wrong("the field did not read back", LastInput);
                    break;
                case 3:
                    // The empty path is the root of the tree, where a scalar such as 3 cannot
                    // stand, so this input is passed over whatever the verdict.
                    if (name.Length == 0)
                        return null;
                    backend.Tree.Set(name, 3L);
                    if (backend.Tree.Get(name) is not 3L)
                        return Finding.Wrong("the tree value did not read back", LastInput);
                    // Writing null at the root clears the whole tree, including parents the path
                    // created.
                    backend.Tree.Set("", null);
                    break;
                default:
                    backend.Files.Put(name, [1, 2, 3]);
                    if (!backend.Files.Get(name, 10).AsSpan().SequenceEqual(new byte[] { 1, 2, 3 }))
                        return Finding.Wrong("the file did not read back", LastInput);
                    break;
            }
        }
        catch (ArgumentException e)
        {
            return allowed ? Finding.Wrong($"an allowed name was refused: {e.Message}", LastInput) : null;
        }
        catch (Exception e)
        {
            return Finding.Undocumented(e, "ArgumentException", LastInput);
        }
        return allowed ? null : Finding.Wrong("a name the rules refuse was taken", LastInput);
    }

    /// <summary>
    /// Turns a check that reports by throwing into a yes or no. Exceptions of other kinds pass
    /// through and, as the call is outside Run's try block, reach the runner as a crash.
    /// </summary>
    private static bool Try(Action check)
    {
        try
        {
            check();
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static string Name(Random r)
    {
        switch (r.Next(4))
        {
            case 0:
                return FuzzJson.Text(r, 10);
            case 1:
                // The lengths sit just below, at and just above 64, 128, 256 and 512, where an
                // off-by-one in a length limit would show.
                var length = new[] { 1, 63, 64, 65, 127, 128, 129, 255, 256, 257, 511, 512, 513 }[r.Next(13)];
                return new string(r.Next(2) == 0 ? 'a' : '9', length);
            default:
                // Usually 1 to 4 pieces, one time in ten 1 to 40. The pieces are drawn lazily,
                // while Join runs, so the separator's draw comes before theirs.
                var parts = Enumerable.Range(0, 1 + r.Next(r.Next(10) == 0 ? 40 : 4)).Select(_ => Pieces[r.Next(Pieces.Length)] + (r.Next(2) == 0 ? "k" : ""));
                return string.Join(r.Next(3) == 0 ? "" : "/", parts);
        }
    }

    /// <inheritdoc />
    public void Dispose() => backend.Dispose();
}
