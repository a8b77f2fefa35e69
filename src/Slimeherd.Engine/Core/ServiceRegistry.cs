namespace Slimeherd.Engine.Core;

/// <summary>
/// The host's singleton services, by type. A service registers itself when it wakes; a later copy
/// finds a live one already there and removes its own object.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, Component> services = new();

    /// <summary>The live registered service of type T, or null (a destroyed one counts as absent).</summary>
    public T? Get<T>() where T : Component =>
        services.TryGetValue(typeof(T), out var s) && !s.IsDestroyed ? (T)s : null;

    /// <summary>
    /// Registers <paramref name="candidate"/> unless another live one is registered, in which case the
    /// candidate's whole object is destroyed and false is returned.
    /// </summary>
    public bool Register<T>(T candidate) where T : Component
    {
        var existing = Get<T>();
        if (existing != null && existing != candidate)
        {
            candidate.Object.Destroy();
            return false;
        }
        services[typeof(T)] = candidate;
        return true;
    }

    public void Unregister<T>(T service) where T : Component
    {
        if (services.TryGetValue(typeof(T), out var s) && s == service) services.Remove(typeof(T));
    }
}
