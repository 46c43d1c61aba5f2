using System.ComponentModel.DataAnnotations;
using System.Reflection;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.Cloud;
using Cardroom.Platform.Ads;
using Cardroom.Platform.Logging;

namespace Cardroom.Bench.Fuzz;

/// <summary>
/// deployment.json as an operator may write it. Promises: loading never throws; every text is set, every number is
/// finite and inside its documented range, every kind is a known one; and the remote configuration made from the
/// settings holds no null, never the voice key, and reads back the same.
/// </summary>
public sealed class DeploymentTarget : IFuzzTarget
{
    private static readonly string[] Keys =
    [
        "GameServerAddress", "ShareUrl", "HelpUrl", "VoiceKey", "VoiceServer", "Ads", "PaVoNetwork", "LumoNetwork", "Kind",
        "HouseFolder", "FillRate", "LoadDelayMs", "CloseButtonDelayMs", "FailShow", "LumoTestMode", "PaVoAdUnitId",
    ];
    private static readonly byte[] Sample = """
        { "HelpUrl": "https://example.org/help", "VoiceKey": "0123456789abcdef0123456789abcdef",
          "Ads": { "PaVoNetwork": { "Kind": "House", "HouseFolder": "/srv/ads", "FillRate": 0.5, "CloseButtonDelayMs": 3000 } } }
        """u8.ToArray();

    private readonly FuzzFolder folder = new("deployment");
    private readonly CloudBackend backend;

    /// <summary>Creates the target with a backend whose remote configuration file it rewrites.</summary>
    public DeploymentTarget() =>
        backend = CloudBackend.Open(new CloudBackendOptions { DataFolder = folder.Of("cloud"), DatabaseFile = ":memory:" });

    /// <inheritdoc />
    public string LastInput { get; private set; } = "";

    /// <inheritdoc />
    public Finding? Run(Random random)
    {
        var input = random.Next(3) == 0 ? FuzzJson.Mutate(random, Sample) : FuzzJson.Object(random, Keys, maxDepth: 3);
        LastInput = FuzzText.Printable(input);
        var path = folder.Of("deployment.json");
        File.WriteAllBytes(path, input);

        var settings = DeploymentSettingsFile.Load(path, new LogStream());

        if (Check(settings, "") is { } broken)
            return Finding.Wrong(broken, LastInput);
        var served = ConfigMgr.BuiltInDefaults(settings);
        if (served.Any(p => p.Value is null))
            return Finding.Wrong("the remote configuration would hold a null", LastInput);
        if (served.TryGetValue("parloKey", out var key) && key.Length > 0)
            return Finding.Wrong("the voice key would be written into the remote configuration", LastInput);
        backend.RemoteConfig.Write(served);
        var read = backend.RemoteConfig.Read();
        if (read.Count != served.Count || served.Any(p => !read.TryGetValue(p.Key, out var v) || v != p.Value))
            return Finding.Wrong("the remote configuration did not read back as written", LastInput);
        return null;
    }

    // Every property of the settings, nested ones included, holds a usable value.
    private static string? Check(object settings, string path)
    {
        foreach (var property in settings.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
        {
            var key = path + property.Name;
            var value = property.GetValue(settings);
            switch (value)
            {
                case null:
                    return $"{key} is null";
                case double d:
                    var range = property.GetCustomAttribute<RangeAttribute>();
                    if (!double.IsFinite(d) || range is not null && (d < Convert.ToDouble(range.Minimum) || d > Convert.ToDouble(range.Maximum)))
                        return $"{key} is {d}";
                    break;
                case AdNetworkKind kind when !Enum.IsDefined(kind):
                    return $"{key} is {kind}";
                case string or bool or AdNetworkKind:
                    break;
                default:
                    if (Check(value, key + ".") is { } broken)
                        return broken;
                    break;
            }
        }
        return null;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        backend.Dispose();
        folder.Dispose();
    }
}
