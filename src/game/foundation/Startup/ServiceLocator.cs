namespace Game.Foundation.Startup;

/// <summary>The game's registry of its analytics and ads services, keyed by interface type (QV.ServiceLocator is the SDK's own, by name).</summary>
public static class ServiceLocator
{
    static readonly Dictionary<Type, object?> services = new();

    /// <summary>Registers service under I; a second registration under the same I throws the dictionary's error.</summary>
    public static void AddService<I>(I service) => services.Add(typeof(I), service);

    public static I GetService<I>()
    {
        if (!services.TryGetValue(typeof(I), out var service))
            throw new InvalidOperationException("The requested service is not registered");
        return (I)service!;
    }

    /// <summary>True when something is registered under I (callers that may run before start-up test it first).</summary>
    public static bool HasService<I>() => services.ContainsKey(typeof(I));

    /// <summary>Forgets every service (a test starting clean).</summary>
    public static void Reset() => services.Clear();
}
