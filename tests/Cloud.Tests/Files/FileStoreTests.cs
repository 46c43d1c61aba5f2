/*
 * Checks how the backend's file store replaces, limits and refuses files. The store is set up to
 * take at most 100 bytes a file, while each read names its own cap.
 */
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Tests.Files;

/// <summary>Run on each store: <see cref="OnSqlite"/> and <see cref="OnPostgres"/>.</summary>
public abstract class FileStoreTests(TestStore store) : IDisposable
{
    private readonly TestBackend test = new(store, maxFileBytes: 100);

    public void Dispose() => test.Dispose();

    [StoreFact]
    public void Files_are_stored_replaced_and_read_within_their_caps()
    {
        var files = test.Backend.Files;
        files.Put("profiles/k1.jpg", new byte[] { 1, 2, 3 });
        files.Put("profiles/k1.jpg", new byte[] { 9, 8 });

        // The read cap is inclusive: two bytes pass a cap of 2 and fail a cap of 1.
        Assert.Equal(new byte[] { 9, 8 }, files.Get("profiles/k1.jpg", 2));
        Assert.Throws<InvalidDataException>(() => files.Get("profiles/k1.jpg", 1));
        Assert.Throws<CloudNotFoundException>(() => files.Get("profiles/none.jpg", 100));
        // One byte over the store's limit of 100.
        Assert.Throws<ArgumentException>(() => files.Put("profiles/big.jpg", new byte[101]));
    }

    [StoreTheory]
    [InlineData("profiles/../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("profiles/a b.jpg")]
    [InlineData("profiles/")]
    public void Bad_file_paths_are_rejected(string path)
    {
        // The content is a single byte, well within the limit, so only the path can be the reason
        // for the refusal.
        Assert.Throws<ArgumentException>(() => test.Backend.Files.Put(path, new byte[1]));
    }

    public sealed class OnSqlite() : FileStoreTests(TestStore.Sqlite);

    public sealed class OnPostgres(PostgresDatabase database) : FileStoreTests(TestStore.Postgres(database)), IClassFixture<PostgresDatabase>;
}
