/*
 * Copies a scene object with its children and components in two passes that share one map from
 * source to copy. CloneNode first builds the tree of counterparts and records each pair;
 * CopyFields then fills the components through CopyValue, which swaps references found in the map.
 * The order matters, because a field may point to an object that comes later in the tree. Only
 * after that is the copy given its place and refreshed. IsRecord decides which plain classes are
 * duplicated and which stay shared; its answers and the field lists are cached per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Peekhaven.Engine;

/// <summary>
/// Deep copies of hierarchies. Component fields are copied by reflection (plans cached per type):
/// scene objects, components and transforms inside the copied hierarchy are remapped, those outside
/// kept; arrays, lists, dictionaries and records (see IsRecord) are copied; other objects (assets,
/// strings, services) are shared. Delegates and [NonSerialized] fields keep the fresh instance's value.
/// </summary>
internal static class Instantiator
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ComponentPlans = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RecordPlans = new();
    private static readonly ConcurrentDictionary<Type, bool> PlainValueTypes = new();

    internal static SceneObject Instantiate(SceneObject original, Transform? parent)
    {
        if (original._destroyed)
        {
            throw new InvalidOperationException($"Cannot copy destroyed object \"{original.name}\"");
        }

        // Keyed by identity, so two distinct objects that compare equal still get a copy each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // Read before the increment below, which would make it true for every copy.
        var intoPrototype = World.DetachedDepth > 0;
        SceneObject copy;
        World.DetachedDepth++;
        try
        {
            copy = CloneNode(original, map);
            // The pairs are listed first because CopyFields adds lists, arrays and records to the
            // map, and a dictionary must not grow while it is being enumerated.
            var pairs = new List<(Component Source, Component Target)>();
            foreach (var (source, target) in map)
            {
                // Transforms are left out: CloneNode has already copied them through
                // CopyTransform.
                if (source is Component sc && source is not Transform)
                {
                    pairs.Add((sc, (Component)target));
                }
            }

            foreach (var (source, target) in pairs)
            {
                // The same map serves all the components, so a list held by two of them becomes
                // one new list held by both copies.
                CopyFields(source, target, map);
            }
        }
        finally
        {
            World.DetachedDepth--;
        }

        if (parent != null)
        {
            parent.AttachChildRaw(copy.transform);
        }
        else if (intoPrototype)
        {
            // Copies made while building a prototype in code belong to that prototype, not to a scene.
            return copy;
        }
        else
        {
            var scene = SceneManager.TargetSceneForNewObjects();
            // Set on the field directly; the root must know its scene and be listed in it before
            // RefreshLive runs.
            copy._detached = false;
            copy._scene = scene;
            scene._roots.Add(copy);
        }

        // Comes last, when the fields are filled and the copy has its parent or scene. A copy that
        // belongs to a prototype has returned above without it.
        copy.RefreshLive();
        return copy;
    }

    /// <summary>
    /// The component's whole object is copied with its children, not the component alone.
    /// </summary>
    internal static T Instantiate<T>(T component, Transform? parent) where T : Component
    {
        var source = component.sceneObject;
        var root = Instantiate(source, parent);
        var index = source._components.IndexOf(component);
        return (T)root._components[index];
    }

    /// <summary>
    /// Builds structure only: objects, transforms and new components with their enabled state. The
    /// components' own fields wait for the second pass, when the map is complete.
    /// </summary>
    private static SceneObject CloneNode(SceneObject src, Dictionary<object, object> map)
    {
        var isRect = src.transform is RectTransform;
        var dst = new SceneObject(src.name, isRect) { layer = src.layer };
        dst._activeSelf = src._activeSelf;
        map[src] = dst;
        CopyTransform(src.transform, dst.transform);
        map[src.transform] = dst.transform;
        // Starts at 1 because the transform, already created and mapped above, takes the first
        // slot.
        for (var i = 1; i < src._components.Count; i++)
        {
            var c = src._components[i];
            if (c._destroyed)
            {
                continue;
            }

            var type = c.GetType();
            // Needs a parameterless constructor, which may be private. Its field initialisers run
            // here, and they supply the values of the fields that the plan leaves out.
            var nc = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            nc._sceneObject = dst;
            nc._typeInfo = c._typeInfo;
            // Written to the field, because the property setter would notify World about a
            // component that is not yet in place.
            nc._enabled = c._enabled;
            dst._components.Add(nc);
            map[c] = nc;
        }

        foreach (var child in src.transform._children)
        {
            // Skipping a destroyed child drops everything beneath it as well.
            if (child._sceneObject._destroyed)
            {
                continue;
            }

            var childCopy = CloneNode(child._sceneObject, map);
            dst.transform.AttachChildRaw(childCopy.transform);
        }

        return dst;
    }

    private static void CopyTransform(Transform src, Transform dst)
    {
        if (src is RectTransform rs && dst is RectTransform rd)
        {
            rd.anchorMin = rs.anchorMin;
            rd.anchorMax = rs.anchorMax;
            rd.pivot = rs.pivot;
            rd.sizeDelta = rs.sizeDelta;
            rd.anchoredPosition = rs.anchoredPosition;
            // Written after the rect setters, so the stored position ends up equal to the source's
            // whatever they made of it.
            rd._localPosition = src._localPosition;
        }
        else
        {
            dst._localPosition = src._localPosition;
        }

        dst._localRotation = src._localRotation;
        dst._localScale = src._localScale;
        dst.MarkChanged();
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in ComponentPlans.GetOrAdd(src.GetType(), BuildComponentPlan))
        {
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
        }
    }

    /// <summary>
    /// Climbs class by class because reflection on a derived type does not list the private fields
    /// of its bases. It stops below Component, so bookkeeping such as _awoken, _started and
    /// _updateIndex keeps its initial values; copied over, it would make a new component look as if
    /// it had already run.
    /// </summary>
    private static FieldInfo[] BuildComponentPlan(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Copyable(f))
                {
                    fields.Add(f);
                }
            }
        }

        return fields.ToArray();
    }

    /// <summary>
    /// Serves structs and record classes. Unlike the component plan it filters nothing: a record
    /// copy is made without a constructor and has no fresh values to keep, so delegate and
    /// [NonSerialized] fields are carried over too.
    /// </summary>
    private static FieldInfo[] BuildRecordPlan(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                fields.Add(f);
            }
        }

        return fields.ToArray();
    }

    /// <summary>
    /// Goes by the declared type of the field. The backing field of an ordinary event is a
    /// delegate, so listeners on the source are not carried over to the copy.
    /// </summary>
    private static bool Copyable(FieldInfo f)
        => !f.IsDefined(typeof(NonSerializedAttribute), false) && !typeof(Delegate).IsAssignableFrom(f.FieldType);

    /// <summary>
    /// Copies one value by the first case that fits, calling itself for whatever the value
    /// contains. A value that fits no case is returned as it is and so stays shared.
    /// </summary>
    internal static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        if (value == null)
        {
            return null;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || value is decimal)
        {
            return value;
        }

        if (value is SceneObject or Component)
        {
            // A panel's reference to its own child leads to the copied child, while a reference to
            // a camera outside the hierarchy still leads to that camera.
            return map.TryGetValue(value, out var mapped) ? mapped : value;
        }

        if (type.IsValueType)
        {
            if (IsPlainValueType(type))
            {
                return value;
            }

            // Boxed copy of the struct, then its reference fields copied in.
            var boxed = RuntimeHelpers.GetObjectValue(value)!;
            // SetValue writes into the box itself, so the struct has to stay typed as object until
            // all its fields are set.
            foreach (var f in RecordPlans.GetOrAdd(type, BuildRecordPlan))
            {
                f.SetValue(boxed, CopyValue(f.GetValue(value), map));
            }

            return boxed;
        }

        // Comes after the struct case, since boxes have no lasting identity. From here on, an
        // object reached twice yields the same copy.
        if (map.TryGetValue(value, out var already))
        {
            return already;
        }

        if (value is Array array)
        {
            var elementType = type.GetElementType()!;
            var copy = (Array)array.Clone();
            // Entered before the elements are visited, so an array that contains itself through
            // some record finds its copy instead of recursing forever. The collections and records
            // below do the same.
            map[value] = copy;
            // Clone has already dealt with strings and plain structs; other elements still point
            // at the source's objects.
            if (!IsPlainValueType(elementType) && elementType != typeof(string))
            {
                for (var i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CopyValue(array.GetValue(i), map), i);
                }
            }

            return copy;
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>))
            {
                var source = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, source.Count)!;
                map[value] = copy;
                foreach (var item in source)
                {
                    copy.Add(CopyValue(item, map));
                }

                return copy;
            }

            if (definition == typeof(Dictionary<,>))
            {
                var source = (IDictionary)value;
                var copy = (IDictionary)Activator.CreateInstance(type)!;
                map[value] = copy;
                foreach (DictionaryEntry e in source)
                {
                    // Keys are copied too, so an entry keyed by a component of the hierarchy ends
                    // up keyed by that component's copy.
                    copy[CopyValue(e.Key, map)!] = CopyValue(e.Value, map);
                }

                return copy;
            }

            if (definition == typeof(HashSet<>))
            {
                var copy = Activator.CreateInstance(type)!;
                map[value] = copy;
                // HashSet has no non-generic interface with an Add method, hence the call by
                // reflection.
                var add = type.GetMethod("Add")!;
                foreach (var item in (IEnumerable)value)
                {
                    add.Invoke(copy, [CopyValue(item, map)]);
                }

                return copy;
            }
        }

        if (IsRecord(type))
        {
            // Runs no constructor, so a [Serializable] class without a parameterless one can be
            // copied as well; the plan then sets each instance field.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            foreach (var f in RecordPlans.GetOrAdd(type, BuildRecordPlan))
            {
                f.SetValue(copy, CopyValue(f.GetValue(value), map));
            }

            return copy;
        }

        return value;
    }

    /// <summary>
    /// Records are copied per instance: [Serializable] classes, and plain classes whose fields all hold
    /// data (numbers, text, vectors, scene references, assets, collections of those, other records).
    /// Assets (anything with a registered loader), services and system types are shared.
    /// </summary>
    internal static bool IsRecord(Type type) => RecordTypes.GetOrAdd(type, static t => CheckRecord(t, new HashSet<Type>()));

    /// <summary>
    /// The first answer for a type is kept, and it depends on the registered loaders, so an asset
    /// type's loader has to be registered before the type is first asked about.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, bool> RecordTypes = new();

    private static bool CheckRecord(Type type, HashSet<Type> visiting)
    {
        // These kinds are refused before the attribute is looked at, so a [Serializable] DataAsset
        // is still shared.
        if (type.IsValueType || type.IsArray || type.IsAbstract || type.IsInterface || type.IsPointer
            || type == typeof(string) || type == typeof(object)
            || typeof(Delegate).IsAssignableFrom(type)
            || typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)
            || typeof(DataAsset).IsAssignableFrom(type) || type == typeof(Template)
            || Resources.HasLoaderFor(type)
            || type.Assembly == typeof(object).Assembly || (type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false))
        {
            return false;
        }

        // The attribute settles it alone, without a look at the fields. It is not inherited, so a
        // subclass needs its own.
        if (type.IsDefined(typeof(SerializableAttribute), false))
        {
            return true;
        }

        // The constructor only serves as a sign of a plain data class; copying never calls it.
        if (typeof(IDisposable).IsAssignableFrom(type) || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
        {
            return false;
        }

        // A type met again counts as fine for now, which ends the recursion for a node that holds
        // a node. One bad field elsewhere still fails the whole check, because each refusal is
        // passed up to the outermost type.
        if (!visiting.Add(type))
        {
            return true;
        }

        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // One unsuitable field is enough: a class with an int and an Action is shared, not
                // copied.
                if (!IsData(f.FieldType, visiting))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static bool IsData(Type type, HashSet<Type> visiting)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal))
        {
            return true;
        }

        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
        {
            return IsData(nullable, visiting);
        }

        if (type.IsValueType)
        {
            return type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => f.FieldType == type || IsData(f.FieldType, visiting));
        }

        // Must precede the CheckRecord call at the end, which refuses these types. They are not
        // records themselves, but a record may hold references to them.
        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)
            || typeof(DataAsset).IsAssignableFrom(type) || type == typeof(Template) || Resources.HasLoaderFor(type))
        {
            return true;
        }

        if (type.IsArray)
        {
            return IsData(type.GetElementType()!, visiting);
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>) || definition == typeof(HashSet<>) || definition == typeof(Dictionary<,>))
            {
                // Each type argument must be data, so a Dictionary from string to Action is
                // refused.
                return type.GetGenericArguments().All(a => IsData(a, visiting));
            }
        }

        // Any other class has to pass as a record itself. Fields declared as object or as an
        // interface fail here.
        return CheckRecord(type, visiting);
    }

    // A struct with no reference fields anywhere inside can be copied as a block.
    private static bool IsPlainValueType(Type type)
    {
        if (!type.IsValueType)
        {
            return false;
        }

        if (type.IsPrimitive || type.IsEnum)
        {
            return true;
        }

        // Strings count as plain because they are immutable and can be shared. A struct of an int
        // and a string is copied whole; one that holds a List goes field by field in CopyValue.
        return PlainValueTypes.GetOrAdd(type, static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .All(f => f.FieldType == typeof(string) || (f.FieldType != t && IsPlainValueType(f.FieldType))));
    }
}
