using Cardroom.Platform.Cloud;

namespace Cardroom.App.Accounts;

/// <summary>The fixed texts the account screens show, and the one mapping of the shared name rules and the cloud's
/// refusals to them, so that a name the screen lets through and the cloud refuses reads the same.</summary>
internal static class AccountTexts
{
    public const string NameRequired = "Name is required";
    public const string PinRequired = "PIN is required";
    public const string NameNotAllowed = "This name is not allowed";
    public const string NameNotAllowedTryAnother = "This name is not allowed, try another";
    public const string NameTaken = "Name already taken";
    public const string NameTakenTryAnother = "Name already taken, try another";
    public const string RegisterFailed = "Unable to Register, Try again later";
    public const string PinTooShort = "PIN must be 4 digits";
    public const string NoAccount = "Invalid PIN / ID.";
    public const string WrongPin = "Invalid PIN / ID";
    public const string SignedIn = "Loading successful";
    public const string NoRegistration = "Unable to find registration";
    public const string SaveFailed = "Error, try again later";
    public const string RegistrationCancelled = "Registration was cancelled, Try again.";
    public const string NoCamera = "Camera not available";

    /// <summary>"Name is required" or "PIN is required" for an empty field, in that order; null when both are filled.</summary>
    public static string? Required(string name, string pin) =>
        name.Length == 0 ? NameRequired : pin.Length == 0 ? PinRequired : null;

    /// <summary>
    /// What the screen says of <paramref name="name"/> by the shared name rules, or null when it passes: the exact
    /// "DELETEUSER" gets <paramref name="deletionMarkText"/> (null lets it through, for a later step to refuse), every
    /// other broken rule "This name is not allowed". An empty name passes here; each screen tests it first.
    /// </summary>
    public static string? NameRefusal(string name, string? deletionMarkText) => PlayerNames.Check(name) switch
    {
        null or PlayerNameProblem.Empty => null,
        PlayerNameProblem.DeletionMark => deletionMarkText,
        _ => NameNotAllowed,
    };

    /// <summary>The cloud's refusal of a name as the screens say it: taken gets <paramref name="takenText"/>.</summary>
    public static string? NameRefusal(CloudAuthRefusal reason, string takenText) => reason switch
    {
        CloudAuthRefusal.NameTaken => takenText,
        CloudAuthRefusal.NameNotAllowed => NameNotAllowed,
        _ => null,
    };
}
