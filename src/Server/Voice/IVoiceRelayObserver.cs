using Orleans.Concurrency;

namespace Cardroom.Server.Voice;

/// <summary>A silo's voice relay as the channel grains reach it: frames for some of its voice connections.</summary>
public interface IVoiceRelayObserver : IGrainObserver
{
    /// <summary>Queues <paramref name="frame"/> on each of the connections.</summary>
    [OneWay]
    Task Deliver(long[] connectionIds, byte[] frame);
}
