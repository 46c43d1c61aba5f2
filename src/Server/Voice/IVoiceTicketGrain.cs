namespace Cardroom.Server.Voice;

/// <summary>One voice ticket (key: the ticket itself): the player it admits, until it is used or expires.</summary>
public interface IVoiceTicketGrain : IGrainWithStringKey
{
    /// <summary>Makes the ticket admit <paramref name="holder"/> until <paramref name="expiresAt"/> (server clock, ms).</summary>
    Task Issue(VoiceTicketHolder holder, double expiresAt);

    /// <summary>Uses the ticket up at <paramref name="now"/>: the player it admits, or null when it was never issued,
    /// was used already or has expired.</summary>
    Task<VoiceTicketHolder?> Redeem(double now);
}
