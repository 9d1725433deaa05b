using System;
using System.Collections.Generic;

namespace Townrush.Core;

/// <summary>
/// The registry of the game's services, keyed by their concrete class. Registering twice or asking for a
/// service that is not there is a programming error and throws at once.
/// </summary>
public static class ServiceLocator
{
    private static readonly Dictionary<Type, IService> services = new();
    private static readonly List<IService> servicesOrdered = new();

    /// <summary>The registered services in registration order.</summary>
    public static IReadOnlyList<IService> ServicesOrdered => servicesOrdered;

    public static void RegisterService<T>(T service) where T : class, IService => RegisterService(typeof(T), service);

    public static void RegisterService(Type type, IService service)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(service);
        if (type.IsInterface)
        {
            throw new ArgumentException($"Services are registered under their concrete class, not the interface {type.Name} (here {service.GetType().Name}).", nameof(type));
        }
        if (!type.IsInstanceOfType(service))
        {
            throw new ArgumentException($"Cannot register a {service.GetType().Name} under {type.Name}: it is not one.", nameof(service));
        }
        if (services.ContainsKey(type))
        {
            throw new InvalidOperationException($"A service is already registered under {type.Name}; services are registered once.");
        }
        services.Add(type, service);
        servicesOrdered.Add(service);
    }

    public static T GetService<T>() where T : class, IService
    {
        if (!services.TryGetValue(typeof(T), out IService? service))
        {
            throw new InvalidOperationException($"No service is registered under {typeof(T).Name}; register it at start-up before using it.");
        }
        return service as T
            ?? throw new InvalidOperationException($"The service registered under {typeof(T).Name} is a {service.GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>Calls every service's OnInit in registration order; a failure stops here and reaches the caller.</summary>
    public static void Initialize()
    {
        for (int i = 0; i < servicesOrdered.Count; i++)
        {
            servicesOrdered[i].OnInit();
        }
    }

    /// <summary>Calls every service's OnDestroy in reverse order and forgets them all.</summary>
    public static void Destroy()
    {
        for (int i = servicesOrdered.Count - 1; i >= 0; i--)
        {
            servicesOrdered[i].OnDestroy();
        }
        services.Clear();
        servicesOrdered.Clear();
    }
}
