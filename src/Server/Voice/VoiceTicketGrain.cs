namespace Cardroom.Server.Voice;

/// <summary>A ticket lives in memory on one silo: any silo's relay redeems it there, and only once.</summary>
public sealed class VoiceTicketGrain : Grain, IVoiceTicketGrain
{
    private VoiceTicketHolder? holder;
    private double expiresAt;
    private bool used;

    public Task Issue(VoiceTicketHolder ticketHolder, double expires)
    {
        if (holder is null && !used)
            (holder, expiresAt) = (ticketHolder, expires);
        return Task.CompletedTask;
    }

    public Task<VoiceTicketHolder?> Redeem(double now)
    {
        var admitted = !used && holder is not null && now < expiresAt ? holder : null;
        used = true;
        holder = null;
        DeactivateOnIdle();
        return Task.FromResult(admitted);
    }
}
