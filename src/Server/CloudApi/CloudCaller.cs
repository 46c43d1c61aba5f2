namespace Cardroom.Server.CloudApi;

/// <summary>Who a cloud connection acts for: the player key its token proved (null while anonymous), that token,
/// and the address it connects from.</summary>
public sealed class CloudCaller
{
    /// <summary>A caller from <paramref name="address"/>, anonymous until a token binds it.</summary>
    public CloudCaller(string address)
    {
        Address = address;
    }

    /// <summary>The address the connection comes from.</summary>
    public string Address { get; }

    /// <summary>The player the connection acts for, or null.</summary>
    public string? Key { get; private set; }

    /// <summary>The token that proved <see cref="Key"/>, or null.</summary>
    public string? Token { get; private set; }

    /// <summary>The external id the identity provider vouched for on this connection, or null: the only one this
    /// connection may register or link.</summary>
    public string? ExternalId { get; set; }

    /// <summary>Binds the connection to <paramref name="key"/> by <paramref name="token"/>, or makes it anonymous with nulls.</summary>
    public void Bind(string? key, string? token)
    {
        Key = key;
        Token = key is null ? null : token;
    }

    /// <summary>The player key; refused while anonymous.</summary>
    public string RequireKey() => Key ?? throw new Platform.Cloud.CloudRefusedException("Sign in first.");
}
