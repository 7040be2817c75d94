namespace Peekhaven.Engine;

/// <summary>Reads template files into inactive prototypes.</summary>
internal static class TemplateReader
{
    internal static Template? Load(string path)
    {
        var file = ContentRoot.Resolve(path, ".json");
        if (!File.Exists(file))
        {
            return null;
        }

        throw new ContentLoadException($"{file}: templates cannot be read yet");
    }
}
