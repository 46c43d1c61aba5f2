using Cardroom.Platform.Storage;

namespace Cardroom.App.Accounts;

/// <summary>
/// The account as the device remembers it: the player key, the PIN mask (one "*" per PIN digit, never the PIN) and
/// the token (a secret: never logged). The three are stored together, once the cloud has made or taken the account.
/// </summary>
public static class LocalAccount
{
    /// <summary>The local setting of the PIN mask.</summary>
    public const string PREFKEY_PLAYERPIN = "dpPlayerPIN";

    /// <summary>The local setting of the Apple user id of the signed-in player.</summary>
    public const string AppleUserIdSetting = "AppleUserId";

    /// <summary>The mask stored for <paramref name="pin"/>: one "*" per character.</summary>
    public static string PinMask(string pin) => new('*', (pin ?? throw new ArgumentNullException(nameof(pin))).Length);

    /// <summary>Stores the key, the token and the mask of <paramref name="pin"/> (an external account has no PIN).</summary>
    public static void Remember(SettingsStore settings, string key, string token, string? pin)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (pin is not null)
            settings.SetString(PREFKEY_PLAYERPIN, PinMask(pin));
        settings.SetString(CirrusMgr.PREFKEY_PLAYERTOKEN, token);
        settings.SetString(CirrusMgr.PREFKEY_PLAYERID, key);
    }
}
