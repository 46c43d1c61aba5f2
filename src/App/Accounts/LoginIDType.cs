namespace Cardroom.App.Accounts;

/// <summary>The external accounts a player record can be found by.</summary>
public enum LoginIDType
{
    /// <summary>A Facebook user id ("FBid").</summary>
    Facebook = 0,

    /// <summary>An Apple user id ("Apid").</summary>
    Apple = 1,
}
