/*
 * Walks a template's JSON and lists each asset path with the type of the member it would fill,
 * without creating objects or loading anything. CollectNode handles a node's components and
 * recurses into its children; CollectFields pairs JSON names with ContentFields.MembersOf;
 * CollectValue follows value and type down together through containers and nested records. Results
 * are appended to the caller's list, repeats included. The shapes mirror ContentFields.Convert, so
 * a container type added there needs a case here to have its assets found.
 */
using System.Text.Json;

namespace Peekhaven.Engine;

/// <summary>
/// Finds the "$asset" references of a template with the type each field wants, so a worker can load
/// them ahead of the frame thread. Anything it cannot make sense of is skipped: the real read reports it.
/// </summary>
internal static class ContentDependencies
{
    internal static void CollectNode(JsonElement node, List<(string Path, Type Type)> into)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        if (node.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (var entry in components.EnumerateArray())
            {
                if (entry.ValueKind == JsonValueKind.Object
                    && entry.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
                    && ComponentRegistry.Find(t.GetString()!) is { } type
                    && entry.TryGetProperty("fields", out var fields))
                {
                    CollectFields(fields, type, into);
                }
            }
        }

        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (var child in children.EnumerateArray())
            {
                CollectNode(child, into);
            }
        }
    }

    private static void CollectFields(JsonElement fields, Type type, List<(string, Type)> into)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        var members = ContentFields.MembersOf(type);
        foreach (var prop in fields.EnumerateObject())
        {
            // An unknown name is passed over here, while ContentFields.Apply throws for it.
            if (members.TryGetValue(prop.Name, out var member))
            {
                CollectValue(prop.Value, member.Type, into);
            }
        }
    }

    private static void CollectValue(JsonElement e, Type type, List<(string, Type)> into)
    {
        // Unwrapped as in Convert, so that the cases below compare the underlying type.
        type = Nullable.GetUnderlyingType(type) ?? type;
        switch (e.ValueKind)
        {
            // The marker cases must come before the dictionary and record cases, which would
            // otherwise walk the marker object as ordinary data.
            case JsonValueKind.Object when e.TryGetProperty("$asset", out var path):
                if (path.ValueKind == JsonValueKind.String && path.GetString() is { Length: > 0 } p)
                {
                    into.Add((p, type));
                }

                return;
            case JsonValueKind.Object when e.TryGetProperty("$ref", out _):
                return;
            // For a member of type T[], [{"$asset":"a"},{"$asset":"b"}] adds ("a", T) and ("b",
            // T).
            case JsonValueKind.Array when ElementType(type) is { } element:
                foreach (var item in e.EnumerateArray())
                {
                    CollectValue(item, element, into);
                }

                return;
            case JsonValueKind.Object when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>):
                foreach (var prop in e.EnumerateObject())
                {
                    CollectValue(prop.Value, type.GetGenericArguments()[1], into);
                }

                return;
            // Components and scene objects are filled through $ref, so their members are not
            // searched.
            case JsonValueKind.Object when !typeof(Component).IsAssignableFrom(type) && type != typeof(SceneObject) && type != typeof(object):
                CollectFields(e, type, into);
                return;
        }
    }

    /// <summary>
    /// Null means no element type; an array meant for a vector or colour then matches no case and
    /// is skipped.
    /// </summary>
    private static Type? ElementType(Type type)
        => type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : null;
}
