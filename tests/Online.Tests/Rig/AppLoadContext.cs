using System.Reflection;
using System.Runtime.Loader;

namespace Cardroom.Online.Tests.Rig;

/// <summary>
/// A load context of its own for one app: the system's assemblies (and everything else) come from the default
/// context, but the app's own (every "Cardroom." assembly) are loaded afresh, so that their statics belong to
/// this app alone. The server and these tests stay in the default context: the server's grains must be found once.
/// </summary>
internal sealed class AppLoadContext(string name) : AssemblyLoadContext(name)
{
    private static readonly string Folder = AppContext.BaseDirectory;
    private static readonly HashSet<string> NotTheApps = ["Cardroom.Server", "Cardroom.Online.Tests", "Cardroom.Cloud", "Cardroom.Rooms"];

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        if (assemblyName.Name is not { } simple || !simple.StartsWith("Cardroom.", StringComparison.Ordinal) || NotTheApps.Contains(simple))
            return null;
        var path = Path.Combine(Folder, simple + ".dll");
        return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
    }
}
