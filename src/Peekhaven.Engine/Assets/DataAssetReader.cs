/*
 * Turns a JSON file into an instance of the DataAsset class that the file itself names. Load gives
 * null when there is no such file, which Resources then logs as not found. Parse throws
 * ContentLoadException for a bad header or an unknown type, then creates the object, fills it
 * through ContentFields and calls OnLoaded.
 */
using System.Text.Json;

namespace Peekhaven.Engine;

/// <summary>Reads `{ "asset": "TypeName", "fields": { ... } }` files into data assets.</summary>
internal static class DataAssetReader
{
    internal static DataAsset? Load(string path)
    {
        var json = ContentJson.ReadText(path, out var file);
        return json == null ? null : Parse(path, file, json);
    }

    internal static DataAsset Parse(string path, string file, string json)
    {
        using (var doc = ContentJson.Parse(file, json))
        {
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object || !top.TryGetProperty("asset", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                throw new ContentLoadException($"{file}: not a data asset (no \"asset\" type name)");
            }

            var type = ComponentRegistry.Find(typeName.GetString()!);
            if (type == null || !typeof(DataAsset).IsAssignableFrom(type))
            {
                throw new ContentLoadException($"{file}: unknown data-asset type \"{typeName.GetString()}\"");
            }

            var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
            var slash = path.LastIndexOf('/');
            // "items/fish" gives the name "fish"; a path without a slash is used whole.
            asset.name = slash >= 0 ? path[(slash + 1)..] : path;
            asset.resourcePath = path;
            if (top.TryGetProperty("fields", out var fields))
            {
                ContentFields.Apply(asset, fields, new ContentFields.Context(file, null));
            }

            // Runs after the fields are applied, and also when the file has no "fields" member.
            asset.OnLoaded();
            return asset;
        }
    }
}
