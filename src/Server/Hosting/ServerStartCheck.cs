/*
 * Checks the settings in a fixed order and returns the text of the first rule that fails, so one
 * start reports one problem even when several exist. Program.cs calls it before anything is built,
 * prints the text to standard error and exits with code 1. Nothing is opened or bound here; apart
 * from looking whether the certificate file exists, it judges the values alone.
 */
using System.Net;

namespace Cardroom.Server.Hosting;

/// <summary>What must hold before the server listens: a public address only with TLS, here or in a proxy in front.</summary>
public static class ServerStartCheck
{
    /// <summary>The reason the server must not start with <paramref name="settings"/>, or null when it may.</summary>
    public static string? Problem(ServerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!IPAddress.TryParse(settings.Address, out var address) && settings.Address != "localhost")
            return $"Server: the address \"{settings.Address}\" is not an IP address.";
        var loopback = settings.Address == "localhost" || IPAddress.IsLoopback(address!);
        if (!loopback && string.IsNullOrEmpty(settings.CertificatePath) && !settings.BehindTlsProxy)
            return $"Server: refusing to listen on the public address {settings.Address} without a certificate " +
                   "(set Server:CertificatePath, or Server:BehindTlsProxy when a TLS proxy stands in front).";
        if (!string.IsNullOrEmpty(settings.CertificatePath) && !File.Exists(settings.CertificatePath))
            return $"Server: the certificate file \"{settings.CertificatePath}\" does not exist.";
        if (!string.IsNullOrWhiteSpace(settings.StoreConnectionString))
        {
            try
            {
                // Parsing only, no connection is made. Program.cs builds the same object again for
                // its start message, outside its own catch, so a malformed string has to be
                // stopped here.
                _ = new Npgsql.NpgsqlConnectionStringBuilder(settings.StoreConnectionString);
            }
            catch (ArgumentException e)
            {
                return $"Server: the store connection string cannot be read ({e.Message}).";
            }
        }
        if (!IPAddress.TryParse(settings.SiloAddress, out _))
            return $"Server: the silo address \"{settings.SiloAddress}\" is not an IP address.";
        // Port 0 passes for the game and operator ports but not for the silo port, which starts at
        // 1.
        if (settings.Port is < 0 or > 65535 || settings.OperatorPort is < 0 or > 65535 || settings.SiloPort is <= 0 or > 65535)
            return "Server: a port is out of range.";
        if (!(settings.GameSpeed is > 0 and <= 1000) || !(settings.NetworkSpeed is > 0 and <= 1000))
            return "Server: a speed must be above 0 and at most 1000.";
        // Two zeros are let through, while 9940 for both is refused.
        if (settings.OperatorPort != 0 && settings.OperatorPort == settings.Port)
            return "Server: the operator port must differ from the game port.";
        return null;
    }
}
