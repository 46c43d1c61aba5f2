using System.Security.Cryptography;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Runtime;
using Cardroom.Server.Accounts;

namespace Cardroom.Server.Voice;

/// <summary>
/// Issues and redeems voice tickets: a signed-in cloud session asks for one, and the voice relay admits the ticket's
/// player once, under its registry name, within <see cref="Lifetime"/>. Clients hold no key of the voice service.
/// </summary>
public sealed class VoiceTickets(IGrainFactory grains, PlayerRegistry registry, IClock clock)
{
    /// <summary>How long a ticket admits its player.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(90);

    /// <summary>A new ticket for the player <paramref name="key"/>, with the registry name it admits; refused for a
    /// player without a registry record.</summary>
    public async Task<(string Ticket, string Name)> IssueAsync(string key)
    {
        var name = registry.Find(key)?.Name ?? throw new CloudRefusedException("Voice needs a registry record.");
        var ticket = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        await grains.GetGrain<IVoiceTicketGrain>(ticket).Issue(new VoiceTicketHolder(key, name), clock.CurrentTime + Lifetime.TotalMilliseconds);
        return (ticket, name);
    }

    /// <summary>Uses <paramref name="ticket"/> up: the player it admits, or null.</summary>
    public async Task<VoiceTicketHolder?> RedeemAsync(string ticket)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 64)
            return null;
        return await grains.GetGrain<IVoiceTicketGrain>(ticket).Redeem(clock.CurrentTime);
    }
}
