/*
 * Turns content JSON into .NET values and assigns them to members through reflection. Apply pairs
 * each JSON property with a Member and hands the value to Convert, which picks a reader by target
 * type; containers call Convert again for their elements, and nested records go back through
 * Apply. A $ref may point to an object that does not exist yet, so ReadRef queues a closure in
 * Context.Fixups and returns null for the time being. The user of a Context must call
 * ResolveFixups once all objects and components exist, or those members stay null.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Peekhaven.Engine;

/// <summary>
/// Sets members of components, data assets and nested records from content JSON, by code name:
/// public fields, public settable properties and [Serialized] private fields.
/// </summary>
internal static class ContentFields
{
    /// <summary>
    /// Filled on first use of a type and kept from then on. Two threads may build the same table at
    /// once, but only one result is stored; callers share it and must not change it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, Member>> Members = new();

    internal sealed class Member
    {
        public required string Name { get; init; }

        public required Type Type { get; init; }

        public required Action<object, object?> Set { get; init; }
    }

    /// <summary>What a file's values are read against; $ref targets are resolved once the whole hierarchy exists.</summary>
    internal sealed class Context
    {
        /// <summary>
        /// A null root is for files without an object hierarchy; ReadRef rejects any $ref in them.
        /// </summary>
        public Context(string file, SceneObject? root)
        {
            File = file;
            Root = root;
        }

        public string File { get; }

        /// <summary>
        /// ReadRef takes the root at the moment it meets a $ref, so it has to be set before values
        /// are converted, not just before the fixups run.
        /// </summary>
        public SceneObject? Root { get; set; }

        public List<Action> Fixups { get; } = new();

        public ContentLoadException Error(string owner, string member, string message)
            => new($"{File}: {owner}.{member}: {message}");

        /// <summary>
        /// Runs the fixups in reading order. The first failure leaves the rest undone and the list
        /// uncleared. A fixup must not add another one, since the list is being enumerated.
        /// </summary>
        public void ResolveFixups()
        {
            foreach (var fixup in Fixups)
            {
                fixup();
            }

            Fixups.Clear();
        }
    }

    /// <summary>Applies every member of the JSON object to target.</summary>
    internal static void Apply(object target, JsonElement fields, Context ctx)
    {
        var type = target.GetType();
        // With null or missing fields the target keeps the values it was created with.
        if (fields.ValueKind == JsonValueKind.Null || fields.ValueKind == JsonValueKind.Undefined)
        {
            return;
        }

        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw new ContentLoadException($"{ctx.File}: {type.Name}: \"fields\" must be an object");
        }

        var members = MembersOf(type);
        foreach (var prop in fields.EnumerateObject())
        {
            if (!members.TryGetValue(prop.Name, out var member))
            {
                // An unknown name is an error, so a misspelt member in a content file does not
                // pass unnoticed.
                throw ctx.Error(type.Name, prop.Name, "no such field or settable property");
            }

            // The same setter is used twice for a $ref: null is set right away, and the callback
            // sets the real target when the fixups run.
            var value = Convert(prop.Value, member.Type, ctx, type.Name, member.Name, v => member.Set(target, v));
            member.Set(target, value);
        }
    }

    internal static Dictionary<string, Member> MembersOf(Type type) => Members.GetOrAdd(type, Build);

    private static Dictionary<string, Member> Build(Type type)
    {
        var result = new Dictionary<string, Member>(StringComparer.Ordinal);
        // Goes from the derived class towards the base and stops at the engine's base types, so
        // their own members cannot be set from content. The walk is needed because reflection on a
        // derived type does not return the private fields of its bases.
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(DataAsset) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A name already taken by a more derived class wins. The attribute check drops the
                // backing fields of auto-properties, which the property loop covers.
                if (result.ContainsKey(f.Name) || f.IsDefined(typeof(CompilerGeneratedAttribute), false))
                {
                    continue;
                }

                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute), true))
                {
                    var field = f;
                    result[f.Name] = new Member { Name = f.Name, Type = f.FieldType, Set = field.SetValue };
                }
            }

            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // Indexers need arguments that the JSON cannot give, and a property without a
                // public setter is left out.
                if (result.ContainsKey(p.Name) || p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true })
                {
                    continue;
                }

                var property = p;
                result[p.Name] = new Member { Name = p.Name, Type = p.PropertyType, Set = property.SetValue };
            }
        }

        return result;
    }

    /// <summary>Reads one value as targetType; setLater receives $ref targets after the hierarchy is built.</summary>
    internal static object? Convert(JsonElement e, Type targetType, Context ctx, string owner, string member, Action<object?> setLater)
    {
        var nullable = Nullable.GetUnderlyingType(targetType);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null resets a plain value type to its default and otherwise stays null: an int
            // becomes 0, an int? becomes null.
            return targetType.IsValueType && nullable == null ? Activator.CreateInstance(targetType) : null;
        }

        var type = nullable ?? targetType;
        if (e.ValueKind == JsonValueKind.Object)
        {
            // The markers are tested before the target type, since an object holding one is a
            // reference and not data. With both present, $ref wins.
            if (e.TryGetProperty("$ref", out var refPath))
            {
                return ReadRef(e, refPath, type, ctx, owner, member, setLater);
            }

            if (e.TryGetProperty("$asset", out var assetPath))
            {
                return ReadAsset(assetPath, type, ctx, owner, member);
            }
        }

        try
        {
            if (type == typeof(string))
            {
                return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Mismatch(e, type);
            }

            if (type == typeof(bool))
            {
                return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Mismatch(e, type);
            }

            if (type.IsEnum)
            {
                return ReadEnum(e, type);
            }

            if (type.IsPrimitive || type == typeof(decimal))
            {
                if (e.ValueKind != JsonValueKind.Number)
                {
                    throw Mismatch(e, type);
                }

                // The remaining number types go through decimal, where ChangeType checks the range
                // but rounds: 300 overflows a byte, and 2.5 becomes 2 in a short, while GetInt32
                // refuses 2.5 for an int.
                return type == typeof(float) ? e.GetSingle()
                    : type == typeof(double) ? e.GetDouble()
                    : type == typeof(int) ? e.GetInt32()
                    : type == typeof(long) ? e.GetInt64()
                    : System.Convert.ChangeType(e.GetDecimal(), type, CultureInfo.InvariantCulture);
            }

            if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Rect))
            {
                return ReadVector(e, type);
            }

            if (type == typeof(Color))
            {
                return ReadColor(e);
            }

            if (type.IsArray)
            {
                return ReadArray(e, type.GetElementType()!, ctx, owner, member);
            }

            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                return ReadList(e, type, ctx, owner, member);
            }

            // JSON property names are strings, so only dictionaries with string keys are read this
            // way.
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            {
                return ReadDictionary(e, type, ctx, owner, member);
            }

            // A type with a constructor taking one string can be written as plain text; this comes
            // after the built-in types, so it does not affect them.
            if (e.ValueKind == JsonValueKind.String && type.GetConstructor([typeof(string)]) is { } fromString)
            {
                return fromString.Invoke([e.GetString()]);
            }

            if (e.ValueKind == JsonValueKind.Object && IsRecord(type))
            {
                // Private parameterless constructors are accepted. Without one, the object is made
                // with no constructor run at all, so field initialisers are skipped and members
                // missing from the JSON stay zero or null.
                var record = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
                    ? Activator.CreateInstance(type, nonPublic: true)!
                    : RuntimeHelpers.GetUninitializedObject(type);
                Apply(record, e, ctx);
                return record;
            }
        }
        catch (ContentLoadException)
        {
            // An inner Convert has already named the exact place, such as items[2], so its error
            // passes through unchanged.
            throw;
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException or ArgumentException or InvalidCastException)
        {
            // Errors from the JSON reader and from Mismatch know nothing of the file, so file,
            // owner and member are added here.
            throw ctx.Error(owner, member, ex.Message);
        }

        // Reached when no branch takes the combination, for example a number where a record is
        // wanted.
        throw ctx.Error(owner, member, $"cannot read {Describe(e)} as {type.Name}");
    }

    /// <summary>
    /// Leaves out what belongs to the scene and is reached by $ref, and what cannot be created from
    /// plain data: delegates, abstract types, interfaces and bare object.
    /// </summary>
    private static bool IsRecord(Type type)
        => !typeof(Component).IsAssignableFrom(type) && type != typeof(SceneObject) && !typeof(Delegate).IsAssignableFrom(type)
           && !type.IsAbstract && !type.IsInterface && type != typeof(object);

    private static object? ReadRef(JsonElement e, JsonElement refPath, Type type, Context ctx, string owner, string member, Action<object?> setLater)
    {
        if (ctx.Root == null)
        {
            throw ctx.Error(owner, member, "$ref is only allowed inside templates");
        }

        // The member's type is checked at once; the path and component name are checked only when
        // the fixup runs.
        if (type != typeof(SceneObject) && !typeof(Component).IsAssignableFrom(type))
        {
            throw ctx.Error(owner, member, $"$ref cannot fill a {type.Name}");
        }

        var path = refPath.GetString() ?? string.Empty;
        string? componentName = e.TryGetProperty("component", out var c) ? c.GetString() : null;
        var root = ctx.Root;
        ctx.Fixups.Add(() =>
        {
            // An empty path means the template's root itself.
            var target = path.Length == 0 ? root.transform : root.transform.Find(path);
            if (target == null)
            {
                throw ctx.Error(owner, member, $"$ref \"{path}\" names no object in the template");
            }

            object? value;
            if (type == typeof(SceneObject))
            {
                value = target.sceneObject;
            }
            else
            {
                var wanted = type;
                if (componentName != null)
                {
                    // The registry is asked first; the two transform names are fallbacks for when
                    // it has no entry. Without a "component" entry, the member's own type is
                    // looked for.
                    wanted = ComponentRegistry.Find(componentName) ?? (componentName == "Transform" ? typeof(Transform) : componentName == "RectTransform" ? typeof(RectTransform) : null)
                        ?? throw ctx.Error(owner, member, $"unknown component type \"{componentName}\"");
                    // Checked before the lookup, so a wrong component name gives a clear message
                    // instead of a failed assignment.
                    if (!type.IsAssignableFrom(wanted))
                    {
                        throw ctx.Error(owner, member, $"a {wanted.Name} does not fit a {type.Name}");
                    }
                }

                value = target.sceneObject.GetComponent(wanted)
                    ?? throw ctx.Error(owner, member, $"$ref \"{path}\" has no {wanted.Name}");
            }

            // The callback comes from whoever asked for the value, and so writes to a member, an
            // array slot, a list position or a dictionary key.
            setLater(value);
        });
        // A placeholder until the fixup runs; containers store it too, which keeps the element's
        // position.
        return null;
    }

    private static object? ReadAsset(JsonElement assetPath, Type type, Context ctx, string owner, string member)
    {
        var path = assetPath.GetString();
        if (string.IsNullOrEmpty(path))
        {
            throw ctx.Error(owner, member, "$asset needs a resource path");
        }

        // An asset that the worker stage already holds is used as it is, without going through
        // Resources.Load.
        if (TemplateReader.TryWorkerAsset(path, type, out var fromWorker))
        {
            return fromWorker;
        }

        object? asset;
        try
        {
            asset = Resources.Load(path, type);
        }
        catch (ContentLoadException e)
        {
            // Puts the referring file and member before the nested error, so a chain of assets can
            // be followed from the message.
            throw new ContentLoadException($"{ctx.File}: {owner}.{member}: {e.Message}", e);
        }

        if (asset == null)
        {
            // Missing art should not stop the rest of the content from loading.
            Log.Error($"{ctx.File}: {owner}.{member}: asset \"{path}\" ({type.Name}) not found");
        }

        return asset;
    }

    private static object ReadEnum(JsonElement e, Type type)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // A number is taken as the raw value, with no check that the enum defines it.
            return Enum.ToObject(type, e.GetInt64());
        }

        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            // TryParse also accepts numeric text, so IsDefined rejects undefined values. A
            // combination such as "A, B" may have no name of its own, which is why text with a
            // comma is let through.
            if (Enum.TryParse(type, text, ignoreCase: false, out var value) && (Enum.IsDefined(type, value!) || text.Contains(',', StringComparison.Ordinal)))
            {
                return value!;
            }

            throw new FormatException($"\"{text}\" is not a member of {type.Name}");
        }

        throw Mismatch(e, type);
    }

    private static object ReadVector(JsonElement e, Type type)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Mismatch(e, type);
        }

        Span<float> v = stackalloc float[4];
        var n = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Four is the limit for each of the types here. Surplus numbers below that are
            // ignored: [1, 2, 3] read as a Vector2 gives (1, 2).
            if (n == 4)
            {
                throw new FormatException("too many numbers");
            }

            v[n++] = item.GetSingle();
        }

        // A Vector3 needs only two numbers, and z then becomes 0: [4, 5] gives (4, 5, 0).
        var needed = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 2 : 4;
        if (n < needed)
        {
            throw new FormatException($"{type.Name} needs at least {needed} numbers");
        }

        if (type == typeof(Vector2))
        {
            return new Vector2(v[0], v[1]);
        }

        if (type == typeof(Vector3))
        {
            return new Vector3(v[0], v[1], n > 2 ? v[2] : 0f);
        }

        return type == typeof(Rect) ? new Rect(v[0], v[1], v[2], v[3]) : new Vector4(v[0], v[1], v[2], v[3]);
    }

    private static Color ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return Color.FromHex(e.GetString()!);
        }

        if (e.ValueKind == JsonValueKind.Array)
        {
            // Starts at 1 so that a colour with three numbers is opaque: [0.2, 0.4, 0.6] gets
            // alpha 1.
            var v = new float[4] { 1f, 1f, 1f, 1f };
            var n = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (n == 4)
                {
                    throw new FormatException("a colour has at most four numbers");
                }

                v[n++] = item.GetSingle();
            }

            if (n < 3)
            {
                throw new FormatException("a colour needs at least three numbers");
            }

            return new Color(v[0], v[1], v[2], v[3]);
        }

        throw Mismatch(e, typeof(Color));
    }

    private static Array ReadArray(JsonElement e, Type elementType, Context ctx, string owner, string member)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Mismatch(e, elementType.MakeArrayType());
        }

        var array = Array.CreateInstance(elementType, e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The callback runs after the loop, when i equals the length, so it needs a copy of
            // its own. Sharing i would make a late $ref for element 0 of three write to index 3,
            // out of range.
            var index = i;
            array.SetValue(Convert(item, elementType, ctx, owner, $"{member}[{index}]", v => array.SetValue(v, index)), index);
            i++;
        }

        return array;
    }

    private static IList ReadList(JsonElement e, Type listType, Context ctx, string owner, string member)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Mismatch(e, listType);
        }

        var elementType = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var index = i;
            // Each item is added, a null placeholder included, so list positions match JSON
            // positions and the late write by index hits the right one.
            list.Add(Convert(item, elementType, ctx, owner, $"{member}[{index}]", v => list[index] = v));
            i++;
        }

        return list;
    }

    private static IDictionary ReadDictionary(JsonElement e, Type type, Context ctx, string owner, string member)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Mismatch(e, type);
        }

        var valueType = type.GetGenericArguments()[1];
        var dict = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var prop in e.EnumerateObject())
        {
            var key = prop.Name;
            // Assigning through the indexer lets a repeated key replace the earlier value, where
            // Add would throw.
            dict[key] = Convert(prop.Value, valueType, ctx, owner, $"{member}.{key}", v => dict[key] = v);
        }

        return dict;
    }

    /// <summary>
    /// A FormatException, so that the catch in Convert turns it into a content error with file and
    /// member.
    /// </summary>
    private static FormatException Mismatch(JsonElement e, Type type) => new($"cannot read {Describe(e)} as {type.Name}");

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => e.ValueKind.ToString(),
    };
}
