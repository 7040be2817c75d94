/*
 * Turns the term table into one JSON file per language. Run walks the language columns, Encode
 * renders a column to bytes, and a file is written only when those bytes differ from the ones on
 * disk, so an unchanged table leaves its files untouched.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Peekhaven.ArtForge;

/// <summary>Writes content/localization/&lt;code&gt;.json for every language of <see cref="TermsTable"/>.</summary>
public sealed class TermsStep : IForgeStep
{
    public string Name => "terms";
    public int Order => 70;

    public void Run(ForgeContext context)
    {
        var dir = context.PathOf("localization");
        Directory.CreateDirectory(dir);
        for (var column = 0; column < TermsTable.Languages.Length; column++)
        {
            var language = TermsTable.Languages[column];
            // The lambda captures the loop variable itself, which is fine only because Encode
            // reads the whole sequence before the loop moves on.
            var bytes = Encode(language, TermsTable.All.Select(t => (t.Key, t.Texts[column])));
            var path = Path.Combine(dir, language.Code + ".json");
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            File.WriteAllBytes(path, bytes);
        }
    }

    public static byte[] Encode(TermsTable.Language language, IEnumerable<(string Key, string Text)> terms)
    {
        using var stream = new MemoryStream();
        // Relaxed escaping keeps accents and CJK readable in the committed files.
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        // This block must end before ToArray: disposing the writer flushes its buffered text into
        // the stream.
        using (var json = new Utf8JsonWriter(stream, options))
        {
            json.WriteStartObject();
            json.WriteString("code", language.Code);
            json.WriteString("name", language.Name);
            json.WriteString("nativeName", language.NativeName);
            json.WriteStartObject("terms");
            foreach (var (key, text) in terms) json.WriteString(key, text);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        stream.Write("\n"u8);
        return stream.ToArray();
    }
}
