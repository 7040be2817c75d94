/*
 * Builds the JSON trees that describe template objects. Obj is the outer shape: it nests a
 * Transform and an array of components, which Sprite can supply, and Sprite in turn wraps its
 * paths with Asset. Each call creates fresh nodes, which matters because a JSON node can have only
 * one parent.
 */
using System.Text.Json.Nodes;
using Peekhaven.ArtForge.Draw;

namespace Peekhaven.ArtForge.Maps;

/// <summary>Small builders for template JSON.</summary>
public static class Tpl
{
    public static JsonObject Transform(float x, float y, float scale) => new()
    {
        ["position"] = Files.Vec(x, y, 0), ["rotation"] = 0, ["scale"] = Files.Vec(scale, scale, 1),
    };

    /// <summary>
    /// Without a component the key is left out entirely rather than written as null.
    /// </summary>
    public static JsonObject Ref(string path, string? component = null)
    {
        var o = new JsonObject { ["$ref"] = path };
        if (component != null)
        {
            o["component"] = component;
        }

        return o;
    }

    public static JsonObject Asset(string path) => new() { ["$asset"] = path };

    /// <summary>The map pictures' shared material: the target camera greys it while it photographs one target.</summary>
    public const string MapMaterial = "shaders/grayscale";

    public static JsonObject Sprite(string sprite, string layer, int order, bool flipX = false, bool mapMaterial = false)
    {
        // These three fields are always written; material and flipX appear only when requested, so
        // a plain sprite carries neither key.
        var f = new JsonObject { ["sprite"] = Asset(sprite), ["sortingLayerName"] = layer, ["sortingOrder"] = order };
        if (mapMaterial)
        {
            f["material"] = Asset(MapMaterial);
        }

        if (flipX)
        {
            f["flipX"] = true;
        }

        return new JsonObject { ["type"] = "SpriteRenderer", ["fields"] = f };
    }

    /// <summary>
    /// The components array becomes a child of the new object, so passing the same array to a
    /// second call throws.
    /// </summary>
    public static JsonObject Obj(string name, float x, float y, float scale, JsonArray components) => new()
    {
        ["name"] = name, ["transform"] = Transform(x, y, scale), ["components"] = components,
    };

    public static JsonObject Group(string name, JsonArray children) => new() { ["name"] = name, ["children"] = children };
}
