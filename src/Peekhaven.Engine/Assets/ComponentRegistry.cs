/*
 * Maps simple class names to types so that content files can name components and data assets.
 * Registration fills Types one type or one assembly at a time; Find reads it and, on a miss,
 * registers loaded assemblies that reference the engine and looks again. The static constructor
 * registers the engine's own assembly before first use. Types is read and written under its own
 * lock, and Registered limits each assembly to one scan.
 */
using System.Reflection;

namespace Peekhaven.Engine;

/// <summary>Component and data-asset types by class name, for content files.</summary>
public static class ComponentRegistry
{
    private static readonly Dictionary<string, Type> Types = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Registered = new();

    static ComponentRegistry() => RegisterAssembly(typeof(ComponentRegistry).Assembly);

    public static void Register<T>() => Register(typeof(T));

    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (Types)
        {
            // Names carry no namespace, so A.Door and B.Door both claim "Door" and the later
            // registration wins; registering the same type again is silent.
            if (Types.TryGetValue(type.Name, out var existing) && existing != type)
            {
                Log.Warning($"Type name \"{type.Name}\" is used by {existing.FullName} and {type.FullName}; content gets {type.FullName}");
            }

            Types[type.Name] = type;
        }
    }

    /// <summary>Registers every concrete Component and DataAsset subclass of the assembly.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Types)
        {
            if (!Registered.Add(assembly))
            {
                return;
            }
        }

        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // The exception still carries the types that did load, with null in place of the
            // others.
            types = e.Types.Where(t => t != null).ToArray()!;
        }

        foreach (var t in types)
        {
            // Abstract classes and open generics cannot be instantiated from content.
            if (t is { IsAbstract: false, ContainsGenericParameters: false }
                && (typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t)))
            {
                Register(t);
            }
        }
    }

    /// <summary>The type registered under the class name; on a miss, loaded assemblies built on the engine are registered first.</summary>
    public static Type? Find(string name)
    {
        lock (Types)
        {
            if (Types.TryGetValue(name, out var t))
            {
                return t;
            }
        }

        var engine = typeof(ComponentRegistry).Assembly.GetName().Name;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || Registered.Contains(assembly))
            {
                continue;
            }

            // Only direct references are listed, so an assembly must itself reference the engine
            // to be scanned here.
            if (assembly.GetReferencedAssemblies().Any(a => a.Name == engine))
            {
                RegisterAssembly(assembly);
            }
        }

        lock (Types)
        {
            return Types.TryGetValue(name, out var t) ? t : null;
        }
    }
}
