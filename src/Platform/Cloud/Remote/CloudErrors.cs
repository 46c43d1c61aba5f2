namespace Cardroom.Platform.Cloud.Remote;

/// <summary>The error codes of the remote cloud API, and how they turn into the client's exceptions and back.</summary>
public static class CloudErrors
{
    /// <summary>The rules refused the request.</summary>
    public const string Refused = "refused";

    /// <summary>An account operation was refused; the message is the <see cref="CloudAuthRefusal"/> name.</summary>
    public const string Auth = "auth";

    /// <summary>A document or file that the request needs does not exist.</summary>
    public const string NotFound = "notFound";

    /// <summary>A uniqueness would break; the message names the field ("" for the document).</summary>
    public const string Conflict = "conflict";

    /// <summary>The request is malformed or a value is not allowed.</summary>
    public const string Invalid = "invalid";

    /// <summary>The request is too large, or the connection sent too much.</summary>
    public const string TooLarge = "tooLarge";

    /// <summary>The server failed while handling the request.</summary>
    public const string Internal = "internal";

    /// <summary>The code and message that answer <paramref name="error"/>.</summary>
    public static (string Code, string Message) Of(Exception error) => error switch
    {
        CloudRefusedException e => (Refused, e.Message),
        CloudAuthException e => (Auth, e.Reason.ToString()),
        CloudNotFoundException e => (NotFound, e.Message),
        CloudConflictException e => (Conflict, e.Field ?? ""),
        InvalidDataException e => (Invalid, e.Message),
        ArgumentException e => (Invalid, e.Message),
        _ => (Internal, "The server could not handle the request."),
    };

    /// <summary>The exception a client raises for an error answer.</summary>
    public static Exception ToException(string code, string message) => code switch
    {
        Refused => new CloudRefusedException(message),
        Auth when Enum.TryParse<CloudAuthRefusal>(message, out var reason) => new CloudAuthException(reason),
        NotFound => new CloudNotFoundException(message),
        Conflict => new CloudConflictException($"Taken: {(message.Length == 0 ? "the document" : message)}.", message.Length == 0 ? null : message),
        Invalid or TooLarge => new ArgumentException(message),
        _ => new InvalidOperationException($"Cloud: {message}"),
    };
}
