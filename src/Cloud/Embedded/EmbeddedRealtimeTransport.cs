/*
 * Forwards reads, writes and listeners to the backend's one realtime tree, with the delivery
 * between the tree and the caller. It keeps no data of its own, so paths and values reach the tree
 * as given.
 */
using Cardroom.Cloud.Tree;
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Embedded;

/// <summary>The realtime tree reached in-process.</summary>
internal sealed class EmbeddedRealtimeTransport : IRealtimeTransport
{
    private readonly RealtimeTree tree;
    private readonly MainThreadDelivery delivery;

    public EmbeddedRealtimeTransport(RealtimeTree tree, MainThreadDelivery delivery)
    {
        this.tree = tree;
        this.delivery = delivery;
    }

    public Task<object?> GetAsync(string path) => delivery.RunAsync(() => tree.Get(path));

    public Task SetAsync(string path, object? value) => delivery.RunAsync(() => tree.Set(path, value));

    public Task UpdateAsync(string path, IReadOnlyDictionary<string, object?> children) => delivery.RunAsync(() => tree.Update(path, children));

    /// <summary>
    /// The tree calls deliver and fail, and the delivery passes these on to onChange and onError.
    /// </summary>
    public IListenerRegistration Listen(string path, Action<object?> onChange, Action<Exception>? onError) =>
        delivery.Listen<object?>((deliver, fail) => tree.Listen(path, deliver, fail), onChange, onError);
}
