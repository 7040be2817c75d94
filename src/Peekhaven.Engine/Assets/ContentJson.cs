using System.Text.Json;

namespace Peekhaven.Engine;

/// <summary>The one way content JSON files are opened, so every reader reports bad JSON the same way.</summary>
internal static class ContentJson
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The file's text for a resource path, or null when there is no such file.</summary>
    internal static string? ReadText(string path, out string file)
    {
        file = ContentRoot.Resolve(path, ".json");
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    internal static JsonDocument Parse(string file, string json)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new ContentLoadException($"{file}: not valid JSON: {e.Message}", e);
        }
    }
}
