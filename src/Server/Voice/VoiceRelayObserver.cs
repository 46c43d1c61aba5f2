namespace Cardroom.Server.Voice;

/// <summary>The relay as the channel grains call it.</summary>
internal sealed class VoiceRelayObserver(VoiceRelay relay) : IVoiceRelayObserver
{
    public Task Deliver(long[] connectionIds, byte[] frame)
    {
        relay.Deliver(connectionIds, frame);
        return Task.CompletedTask;
    }
}
