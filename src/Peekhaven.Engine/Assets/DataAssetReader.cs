namespace Peekhaven.Engine;

/// <summary>Reads data-asset files.</summary>
internal static class DataAssetReader
{
    internal static DataAsset? Load(string path)
    {
        var file = ContentRoot.Resolve(path, ".json");
        if (!File.Exists(file))
        {
            return null;
        }

        throw new ContentLoadException($"{file}: data assets cannot be read yet");
    }
}
