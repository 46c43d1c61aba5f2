using Cardroom.Platform.Services;

namespace Cardroom.Platform.Testing;

/// <summary>Stands in for the user's browser: fetches the address it is given and follows the redirect back.</summary>
public sealed class LoopbackBrowser : IUrlOpener, IDisposable
{
    private readonly List<Task> visits = new();

    /// <summary>Changes the authorize address before it is visited, as an attacker could.</summary>
    public Func<string, string> Tamper { get; set; } = url => url;

    /// <summary>Changes the redirect back to the app before it is followed.</summary>
    public Func<string, string> TamperRedirect { get; set; } = url => url;

    /// <summary>When false the browser opens nothing, as if the user walked away.</summary>
    public bool Visits { get; set; } = true;

    /// <summary>The addresses opened, in order.</summary>
    public List<string> Opened { get; } = new();

    /// <inheritdoc />
    public bool OpenUrl(string url)
    {
        Opened.Add(url);
        if (Visits) visits.Add(Task.Run(() => VisitAsync(Tamper(url))));
        return true;
    }

    private async Task VisitAsync(string url)
    {
        using var handler = new HttpClientHandler { AllowAutoRedirect = false };
        using var client = new HttpClient(handler);
        using var first = await client.GetAsync(url);
        if (first.Headers.Location is { } back)
            using (await client.GetAsync(TamperRedirect(back.ToString()))) { }
    }

    /// <summary>Waits a little for the visits still going.</summary>
    public void Dispose()
    {
        try { Task.WaitAll(visits.ToArray(), TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
