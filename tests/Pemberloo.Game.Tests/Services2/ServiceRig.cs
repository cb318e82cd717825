using Pemberloo.Engine;
using Pemberloo.Platform.Storage;
using Pemberloo.Platform;

namespace Pemberloo.Game.Tests.Services2;

/// <summary>A headless engine with the simulated services installed on a fresh data folder, and a network the test switches.</summary>
internal sealed class ServiceRig : HostRig
{
    public bool Online = true;

    public ServiceRig(PlatformOptions options)
    {
        SaveStore.UseMemory();
        PlatformServices.Install(options);
        Application.ReachabilityProvider = () => Online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    /// <summary>Adds <typeparamref name="T"/> to a new inactive object, lets <paramref name="author"/> set it up, then switches it on.</summary>
    public static T Authored<T>(string name, Action<T>? author = null) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        author?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    public static Button NewButton(string name, Transform? parent = null, bool active = true, string? tag = null)
    {
        var go = new GameObject(name, rect: true);
        if (parent is not null) go.transform.SetParent(parent, false);
        if (tag is not null) go.tag = tag;
        var b = go.AddComponent<Button>();
        go.SetActive(active);
        return b;
    }
}
