using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Embedded;

/// <summary>Signing in to the embedded backend: it lives in this process and needs no account, so signing in always succeeds.</summary>
internal sealed class EmbeddedAuth : ICloudAuth
{
    private const string LocalUser = "local";
    private readonly MainThreadDelivery delivery;

    public EmbeddedAuth(MainThreadDelivery delivery)
    {
        this.delivery = delivery;
    }

    public CloudSession? Session { get; private set; }

    public Task<CloudSession> SignInAsync(string? playerToken = null) =>
        delivery.RunAsync(() => Session = new CloudSession(LocalUser, playerToken));

    public void UseToken(string? token)
    {
        if (Session is { } session)
            Session = session with { Token = token };
    }

    public void SignOut() => Session = null;
}
