using Cardroom.Platform.Net;
using Cardroom.Server.Hosting;

namespace Cardroom.Server.Tests.Support;

/// <summary>Registers players in a test server's registry and logs clients in with minted tokens.</summary>
public static class Players
{
    /// <summary>Writes the "Users" document of a player named <paramref name="name"/> (key "key" + name) and mints a token.</summary>
    public static string Register(GameServerHost server, string name, long adminLevel = 0)
    {
        var key = "key" + new string(name.Where(char.IsLetterOrDigit).ToArray());
        server.Cloud.Documents.Set("Users", key, new Dictionary<string, object?> { ["nm"] = name, ["uNm"] = name.ToUpperInvariant(), ["ADM"] = adminLevel }, merge: false);
        return server.Tokens.Issue(key);
    }

    /// <summary>Sends a login request.</summary>
    public static Task SendLoginAsync(this TestClient client, string name, string? token, string zone = "Dorvel") =>
        client.SendAsync(WireNames.Request.Login, Login(name, token, zone));

    /// <summary>Registers <paramref name="name"/>, connects, logs in and waits for the login event.</summary>
    public static async Task<(TestClient Client, WireMessage LoggedIn)> LogInAsync(GameServerHost server, string name, string zone = "Dorvel", long adminLevel = 0)
    {
        var token = Register(server, name, adminLevel);
        var client = await TestClient.ConnectAsync(server.GameUri);
        await client.SendLoginAsync(name, token, zone);
        return (client, await client.NextAsync(WireNames.Event.LoggedIn));
    }

    public static PaktObject Login(string name, string? token, string zone)
    {
        var fields = new PaktObject().PutText(WireNames.Field.Zone, zone).PutText(WireNames.Field.Name, name).PutText(WireNames.Field.Password, "");
        if (token is not null)
            fields.PutText(WireNames.Field.Token, token);
        return fields;
    }

    /// <summary>The user id a login event gave.</summary>
    public static int UserId(this WireMessage loggedIn) => loggedIn.Int(WireNames.Field.User)!.Value;
}
