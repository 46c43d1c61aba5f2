using System.Text.Json;
using System.Text.Json.Serialization;
using Cardroom.Platform.Logging;

namespace Cardroom.App.Shell;

/// <summary>
/// Reads the operator's deployment settings from a JSON file whose keys are the property names of
/// <see cref="DeploymentSettings"/> (letter case ignored; comments and trailing commas allowed). Keys left out keep
/// their defaults. A missing file means every default; a file that cannot be read is logged and also gives the defaults.
/// </summary>
public static class DeploymentSettingsFile
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The settings in <paramref name="path"/>, or the defaults when it is missing or unreadable.</summary>
    public static DeploymentSettings Load(string path, LogStream? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!File.Exists(path))
            return DeploymentSettings.Default;
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log?.Warning($"Deployment: {path} could not be read ({e.Message}); using the defaults");
            return DeploymentSettings.Default;
        }
    }

    /// <summary>The settings in <paramref name="json"/>; throws <see cref="JsonException"/> when it is not a settings object.</summary>
    public static DeploymentSettings Parse(string json) =>
        JsonSerializer.Deserialize<DeploymentSettings>(json, Options) ?? throw new JsonException("the file holds no settings object");
}
