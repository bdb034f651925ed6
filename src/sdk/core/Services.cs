/*
 * Keeps one live service per registry name, the name coming from the ServiceAttribute on an
 * interface and not from the class that implements it. Calls on the static ServiceLocator go to a
 * ServiceLocatorImpl, which asks its ServiceNameCache for the name and uses that as its dictionary
 * key. A service must be provided before it is resolved, or Resolve throws. The registry calls
 * Destroy on a service it replaces, but does not call Initialize.
 */
using System.Reflection;
using QV.Internal;

namespace QV
{
    /// <summary>Base of every SDK service interface.</summary>
    public interface IService
    {
        Task<bool> Initialize();
        void Destroy();
    }

    /// <summary>The registry name a service interface is filed under.</summary>
    [AttributeUsage(AttributeTargets.Interface, Inherited = false)]
    public sealed class ServiceAttribute : Attribute
    {
        public string Name;

        public ServiceAttribute(string name) => Name = name;
    }

    [Service("QVIAudioManager")]
    public interface IAudioManager : IService { }

    [Service("ISceneLoader")]
    public interface ISceneLoader : IService { }

    /// <summary>The SDK's process-wide registry of services, keyed by registry name.</summary>
    public static class ServiceLocator
    {
        static ServiceLocatorImpl _impl = new();

        public static void Provide(IService service) => _impl.Provide(service);

        public static T Resolve<T>() where T : class => _impl.Resolve<T>();

        /// <summary>Drops every registration (tests start clean).</summary>
        internal static void Reset() => _impl = new ServiceLocatorImpl();
    }
}

namespace QV.Internal
{
    public sealed class ServiceNameCache
    {
        readonly Dictionary<Type, string> _serviceNames = new();

        public string GetServiceName<T>() => GetServiceName(typeof(T));

        public string GetServiceName(Type type)
        {
            if (_serviceNames.TryGetValue(type, out var cached)) return cached;
            // The first attributed candidate wins. For a class implementing IAudioManager,
            // IService carries no attribute and is passed over, so the name is "QVIAudioManager".
            foreach (var candidate in Candidates(type))
            {
                var attribute = candidate.GetCustomAttribute<ServiceAttribute>(inherit: false);
                if (attribute == null) continue;
                _serviceNames[type] = attribute.Name;
                return attribute.Name;
            }
            throw new ArgumentException("The requested service is not registered: " + type.Name);
        }

        static IEnumerable<Type> Candidates(Type type)
        {
            foreach (var i in type.GetInterfaces()) yield return i;
            // GetInterfaces leaves out the type itself, so without this line resolving
            // IAudioManager would look at IService alone and throw.
            if (type.IsInterface) yield return type;
        }
    }

    public sealed class ServiceLocatorImpl
    {
        readonly Dictionary<string, IService> _services = new();
        readonly ServiceNameCache _nameCache = new();

        public void Provide(IService service)
        {
            var name = _nameCache.GetServiceName(service.GetType());
            // The old holder of the name is destroyed before the new one is stored, so an
            // exception from Destroy leaves the old entry in place.
            if (_services.TryGetValue(name, out var old)) old.Destroy();
            _services[name] = service;
        }

        public T Resolve<T>() where T : class
        {
            var name = _nameCache.GetServiceName<T>();
            // A service filed under the right name but not of type T ends in the same exception as
            // a missing one.
            if (_services.TryGetValue(name, out var service) && service is T typed) return typed;
            throw new ArgumentException("Cannot find the requested service: " + name);
        }
    }
}
