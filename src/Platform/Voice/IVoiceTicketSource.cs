namespace Cardroom.Platform.Voice;

/// <summary>Where a voice login gets its ticket: the player's server, for the signed-in player. Completes on the main
/// thread; fails when the server refuses (nobody signed in) or cannot be reached.</summary>
public interface IVoiceTicketSource
{
    /// <summary>A new ticket, admitting the signed-in player once, under its registry name, for a short while.</summary>
    Task<VoiceTicket> RequestVoiceTicketAsync();
}
