using System.Reflection;
using Cardroom.Online.Rig;

namespace Cardroom.Online.Tests.Rig;

/// <summary>
/// The rig's handle on one <see cref="AppInstance"/> made in its own <see cref="AppLoadContext"/>: every call goes
/// by name with plain-typed arguments and results, since the app's types are not the rig's.
/// </summary>
internal sealed class RemoteApp : IDisposable
{
    private readonly object instance;
    private readonly Type type;

    public RemoteApp(string player, string server, string token, string key, string microphone = "")
    {
        Player = player;
        Context = new AppLoadContext("app-" + player);
        var assembly = Context.LoadFromAssemblyPath(typeof(AppInstance).Assembly.Location);
        type = assembly.GetType(typeof(AppInstance).FullName!, throwOnError: true)!;
        instance = Activator.CreateInstance(type, server, player, token, key, microphone)!;
    }

    public string Player { get; }

    public AppLoadContext Context { get; }

    /// <summary>The app's own copy of a type of the app (to show that it is not the rig's).</summary>
    public Type AppType => type;

    public T Call<T>(string method, params object[] args) => (T)Invoke(method, args)!;

    public void Call(string method, params object[] args) => Invoke(method, args);

    public void Dispose() => Call(nameof(AppInstance.Dispose));

    private object? Invoke(string method, object[] args)
    {
        try
        {
            return type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance)!.Invoke(instance, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
