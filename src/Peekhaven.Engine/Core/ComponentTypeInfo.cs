/*
 * Finds by reflection which callbacks a component class really overrides, so that later checks
 * read a flag instead of searching again. Get builds the entry for a type on first request and
 * serves it from a shared cache after that.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Peekhaven.Engine;

/// <summary>Which per-frame and application callbacks a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, "Update", Type.EmptyTypes);
        HasLateUpdate = Overrides(type, "LateUpdate", Type.EmptyTypes);
        HasApplicationQuit = Overrides(type, "OnApplicationQuit", Type.EmptyTypes);
        HasApplicationFocus = Overrides(type, "OnApplicationFocus", [typeof(bool)]);
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasApplicationQuit { get; }

    public bool HasApplicationFocus { get; }

    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method, Type[] parameters)
    {
        // Climbs from the type to just below Component, so an override inherited from a class in
        // between counts too.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, parameters, null);
            // The base definition must lie in Component: a method that merely hides Update with
            // "new" fails here.
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }
}
