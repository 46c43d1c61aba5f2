/*
 * Reads, replaces, updates and watches values of a path-addressed tree through requests on the
 * remote connection. The path travels as "p" and the value as "v" in both directions, with
 * CloudJson converting between JSON and plain objects.
 */
namespace Cardroom.Platform.Cloud.Remote;

/// <summary>The realtime tree over the remote connection.</summary>
internal sealed class RemoteRealtimeTransport(RemoteConnection connection) : IRealtimeTransport
{
    public async Task<object?> GetAsync(string path) =>
        CloudJson.Read(CloudWire.Member(await connection.Request(CloudOps.TreeGet, w => w.WriteString("p", path)), "v"));

    public Task SetAsync(string path, object? value) => connection.Request(CloudOps.TreeSet, w =>
    {
        w.WriteString("p", path);
        w.WritePropertyName("v");
        CloudJson.Write(w, value);
    });

    /// <summary>
    /// The arguments have the same layout as in SetAsync; the operation alone tells a partial
    /// update from a replacement.
    /// </summary>
    public Task UpdateAsync(string path, IReadOnlyDictionary<string, object?> children) => connection.Request(CloudOps.TreeUpdate, w =>
    {
        w.WriteString("p", path);
        w.WritePropertyName("v");
        CloudJson.Write(w, children);
    });

    public IListenerRegistration Listen(string path, Action<object?> onChange, Action<Exception>? onError) =>
        connection.Listen(CloudOps.TreeListen, w => w.WriteString("p", path), v => onChange(CloudJson.Read(v)), onError);
}
