/*
 * Receives the browser's redirect over a plain TCP socket and returns its query as a dictionary.
 * The constructor starts listening, so RedirectUri is usable before WaitForCallbackAsync is
 * called; that method then serves connections one at a time until a request names the callback
 * path. QueryString decodes that request's query and also builds the authorize query for
 * ExternalSignInClient.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Cardroom.Platform.SignIn;

/// <summary>Waits on 127.0.0.1 at a free port for the browser's one redirect back to the app.</summary>
internal sealed class LoopbackRedirectListener : IDisposable
{
    private const string CallbackPath = "/callback";
    private const int MaxRequestBytes = 16 * 1024;
    /// <summary>
    /// Port 0 lets the system pick a free port; the real number can be read from LocalEndpoint only
    /// after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public LoopbackRedirectListener()
    {
        listener.Start();
        RedirectUri = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{CallbackPath}";
    }

    public string RedirectUri { get; }

    /// <summary>The query of the first request to the callback path; other requests (a browser's icon fetch) get 404.</summary>
    public async Task<IReadOnlyDictionary<string, string>> WaitForCallbackAsync(CancellationToken cancel)
    {
        while (true)
        {
            using var client = await listener.AcceptTcpClientAsync(cancel);
            var stream = client.GetStream();
            var target = await ReadRequestTargetAsync(stream, cancel);
            // The path must end there or be followed by "?": "/callback?code=1" is accepted, while
            // "/callbacks" and "/callback/" get the 404 and the wait goes on.
            if (target is null || !target.StartsWith(CallbackPath, StringComparison.Ordinal)
                || (target.Length > CallbackPath.Length && target[CallbackPath.Length] != '?'))
            {
                await RespondAsync(stream, "404 Not Found", "Not found.", cancel);
                continue;
            }
            var query = QueryString.Parse(target.Length > CallbackPath.Length ? target[(CallbackPath.Length + 1)..] : "");
            await RespondAsync(stream, "200 OK", "You can close this window and return to Cardroom.", cancel);
            return query;
        }
    }

    /// <summary>The target of a GET request line, or null when the request is not one.</summary>
    private static async Task<string?> ReadRequestTargetAsync(NetworkStream stream, CancellationToken cancel)
    {
        var buffer = new byte[MaxRequestBytes];
        var length = 0;
        // A request can arrive in several pieces, so reading goes on until the blank line that
        // ends the headers, the end of the stream or a full buffer of 16,384 bytes.
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), cancel);
            if (read == 0) break;
            length += read;
            if (Encoding.ASCII.GetString(buffer, 0, length).Contains("\r\n\r\n", StringComparison.Ordinal)) break;
        }
        var text = Encoding.ASCII.GetString(buffer, 0, length);
        var lineEnd = text.IndexOf("\r\n", StringComparison.Ordinal);
        if (lineEnd < 0) return null;
        var parts = text[..lineEnd].Split(' ');
        // "GET /callback?code=1 HTTP/1.1" splits into three parts and yields "/callback?code=1";
        // another method or number of parts yields null.
        return parts.Length == 3 && parts[0] == "GET" ? parts[1] : null;
    }

    private static async Task RespondAsync(NetworkStream stream, string status, string message, CancellationToken cancel)
    {
        // The body is encoded first because Content-Length must count its bytes, not its
        // characters.
        var body = Encoding.UTF8.GetBytes($"<!doctype html><meta charset=\"utf-8\"><title>Cardroom</title><p>{message}</p>");
        var head = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status}\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(head, cancel);
        await stream.WriteAsync(body, cancel);
    }

    public void Dispose() => listener.Stop();
}

/// <summary>Reads and writes application/x-www-form-urlencoded pairs.</summary>
public static class QueryString
{
    public static IReadOnlyDictionary<string, string> Parse(string query)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first "=" separates, so "a=b=c" gives "a" the value "b=c", and a bare "a"
            // gets an empty value.
            var eq = part.IndexOf('=');
            var key = WebUtility.UrlDecode(eq < 0 ? part : part[..eq]);
            var value = eq < 0 ? "" : WebUtility.UrlDecode(part[(eq + 1)..]);
            // When a key is repeated, the first value is kept.
            pairs.TryAdd(key, value);
        }
        return pairs;
    }

    /// <summary>
    /// Escaping keeps "&amp;" and "=" inside a value from being read as separators; a space becomes
    /// "%20", so the scopes "a b" are sent as "a%20b".
    /// </summary>
    public static string Build(IEnumerable<KeyValuePair<string, string>> pairs) =>
        string.Join('&', pairs.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value)));
}
