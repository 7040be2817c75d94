/*
 * Writes PNG and JSON output, creating folders as needed, and formats numbers and colours for it.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Peekhaven.ArtForge.Draw;

public static class Files
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void WritePng(string path, SKBitmap bitmap)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    public static void WriteJson(string path, JsonNode node)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, node.ToJsonString(Indented) + "\n", new UTF8Encoding(false));
    }

    /// <summary>Rounded so files stay small and do not carry float noise.</summary>
    public static JsonNode Num(double v, int digits = 3) => JsonValue.Create(Math.Round(v, digits) + 0.0)!;

    /// <summary>
    /// Num turns a tiny negative such as -0.0004 into plain 0, because adding 0.0 removes the minus
    /// sign left by rounding.
    /// </summary>
    public static JsonArray Vec(params double[] v) => new(v.Select(x => (JsonNode?)Num(x)).ToArray());

    /// <summary>
    /// Alpha comes last here, whereas SKColor.Parse reads eight digits with alpha first and would
    /// mix up the channels.
    /// </summary>
    public static string Hex(SKColor c) => $"{c.Red:X2}{c.Green:X2}{c.Blue:X2}{c.Alpha:X2}";
}
