using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Extensions;

/// <summary>A zone's server-side extension: it hears the zone extension requests of the zone's users and acts
/// through its <see cref="IZoneExtensionHost"/>.</summary>
public interface IZoneExtension
{
    /// <summary>A zone extension request of <paramref name="sender"/>.</summary>
    void Request(ZoneUser sender, string command, PaktObject parameters);
}
