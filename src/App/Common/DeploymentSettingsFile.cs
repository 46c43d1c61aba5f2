using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Cardroom.Platform.Ads;
using Cardroom.Platform.Logging;

namespace Cardroom.App.Common;

/// <summary>
/// Reads the operator's deployment settings from a JSON file whose keys are the property names of
/// <see cref="DeploymentSettings"/> (letter case ignored; comments and trailing commas allowed). Keys left out keep
/// their defaults. A missing file means every default; a file that cannot be read is logged and also gives the
/// defaults. Each key is read on its own: a null, a value of the wrong kind, a number that is not finite or lies
/// outside the property's documented range, or an unknown key keeps the default of that key, with a warning
/// that names it, and the other keys still count.
/// </summary>
public static class DeploymentSettingsFile
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The settings in <paramref name="path"/>, or the defaults when it is missing or unreadable.</summary>
    public static DeploymentSettings Load(string path, LogStream? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!File.Exists(path))
            return DeploymentSettings.Default;
        try
        {
            var warnings = new List<string>();
            var settings = Parse(File.ReadAllBytes(path), warnings);
            foreach (var warning in warnings)
                log?.Warning($"Deployment: {path}: {warning}");
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Deployment: {path} could not be read ({e.Message}); using the defaults");
            return DeploymentSettings.Default;
        }
    }

    /// <summary>The settings in <paramref name="json"/>; throws <see cref="JsonException"/> when it is not a settings object.
    /// Keys that cannot be taken keep their defaults, each with a line added to <paramref name="warnings"/>.</summary>
    public static DeploymentSettings Parse(string json, ICollection<string>? warnings = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Parse(System.Text.Encoding.UTF8.GetBytes(json), warnings ?? new List<string>());
    }

    private static DeploymentSettings Parse(byte[] utf8, ICollection<string> warnings)
    {
        using var document = JsonDocument.Parse(utf8, DocumentOptions);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the file holds {Kind(document.RootElement)}, not a settings object");
        return (DeploymentSettings)ReadObject(typeof(DeploymentSettings), document.RootElement, "", warnings);
    }

    // Objects are as deep as the settings' own types (two levels), so the recursion is bounded by them, not by the file.
    private static object ReadObject(Type type, JsonElement json, string path, ICollection<string> warnings)
    {
        var target = Activator.CreateInstance(type)!;
        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite).ToArray();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var member in json.EnumerateObject())
        {
            string name;
            try
            {
                name = member.Name;
            }
            catch (InvalidOperationException)
            {
                warnings.Add($"a key under \"{path}\" is not valid Unicode; ignored");
                continue;
            }
            var key = path.Length == 0 ? name : $"{path}.{name}";
            var property = properties.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
            if (property is null)
            {
                warnings.Add($"unknown key \"{key}\"; ignored");
                continue;
            }
            if (!seen.Add(property.Name))
                warnings.Add($"\"{key}\" is given more than once; the last one counts");
            if (TryRead(property, member.Value, key, warnings, out var value, out var problem))
                property.SetValue(target, value);
            else if (problem is not null)
                warnings.Add($"\"{key}\" {problem}; it keeps {Describe(property.GetValue(target))}");
        }
        return target;
    }

    private static bool TryRead(PropertyInfo property, JsonElement json, string key, ICollection<string> warnings, out object? value, out string? problem)
    {
        value = null;
        problem = null;
        var type = property.PropertyType;
        if (json.ValueKind == JsonValueKind.Null)
        {
            problem = "is null";
            return false;
        }
        if (type == typeof(string))
        {
            if (json.ValueKind != JsonValueKind.String)
                return Wrong("text", json, out problem);
            try
            {
                value = json.GetString();
                return true;
            }
            catch (InvalidOperationException)
            {
                problem = "is text that is not valid Unicode";
                return false;
            }
        }
        if (type == typeof(bool))
        {
            if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                return Wrong("true or false", json, out problem);
            value = json.GetBoolean();
            return true;
        }
        if (type == typeof(double) || type == typeof(int))
        {
            var whole = type == typeof(int);
            if (json.ValueKind != JsonValueKind.Number)
                return Wrong(whole ? "a whole number" : "a number", json, out problem);
            var range = property.GetCustomAttribute<RangeAttribute>();
            double? read = whole
                ? json.TryGetInt32(out var integer) ? integer : null
                : json.TryGetDouble(out var real) && double.IsFinite(real) ? real : null;
            if (read is not { } number)
            {
                problem = $"is {Raw(json)}, not a {(whole ? "whole" : "finite")} number";
                return false;
            }
            if (range is not null && (number < Convert.ToDouble(range.Minimum, CultureInfo.InvariantCulture) || number > Convert.ToDouble(range.Maximum, CultureInfo.InvariantCulture)))
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"is {Raw(json)}, outside {range.Minimum} to {range.Maximum}");
                return false;
            }
            value = whole ? (object)(int)number : number;
            return true;
        }
        if (type == typeof(AdNetworkKind))
        {
            string? text = null;
            try
            {
                text = json.ValueKind == JsonValueKind.String ? json.GetString() : null;
            }
            catch (InvalidOperationException)
            {
            }
            if (!AdNetworkSettings.TryParseKind(text, out var kind))
            {
                problem = $"is {Raw(json)}, not \"None\" or \"House\"";
                return false;
            }
            value = kind;
            return true;
        }
        if (type.IsClass)
        {
            if (json.ValueKind != JsonValueKind.Object)
                return Wrong("an object", json, out problem);
            value = ReadObject(type, json, key, warnings);
            return true;
        }
        throw new InvalidOperationException($"No reader for deployment settings of type {type.Name}.");
    }

    // The value as the file writes it, for a warning; text that is not valid UTF-8 cannot be shown as it is.
    private static string Raw(JsonElement json)
    {
        try
        {
            var raw = json.GetRawText();
            return raw.Length <= 80 ? raw : raw[..80] + "...";
        }
        catch (InvalidOperationException)
        {
            return "text that is not valid UTF-8";
        }
    }

    private static bool Wrong(string expected, JsonElement json, out string? problem)
    {
        problem = $"is {Kind(json)}, not {expected}";
        return false;
    }

    private static string Kind(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    // Texts are not repeated: one of them is a secret.
    private static string Describe(object? value) => value switch
    {
        double d => "the value " + d.ToString("R", CultureInfo.InvariantCulture),
        int i => "the value " + i.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "the value true" : "the value false",
        AdNetworkKind k => "the value " + k,
        _ => "its value",
    };
}
