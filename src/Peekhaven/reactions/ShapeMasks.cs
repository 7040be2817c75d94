using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Reactions;

/// <summary>
/// The shape masks of the atlases one map draws from, loaded once per atlas. A window has dropped its
/// pictures' pixels after upload, so the masks come from content; a picture that still has its pixels
/// (headless, code-built) makes its own.
/// </summary>
public sealed class ShapeMasks
{
    public const string Folder = "reactions/masks";

    private readonly Dictionary<Texture, ShapeMask?> _byTexture = new();

    /// <summary>The content file's resource path for an atlas.</summary>
    public static string PathFor(string atlasPath) => Folder + "/" + atlasPath.Replace('/', '_');

    /// <summary>Lets go of every mask (and the textures they were keyed by), so a map that is gone takes its masks with it.</summary>
    public void Clear() => _byTexture.Clear();

    public ShapeMask? For(Sprite sprite)
    {
        var texture = sprite.texture;
        if (_byTexture.TryGetValue(texture, out var known))
        {
            return known;
        }

        var mask = Load(sprite);
        _byTexture[texture] = mask;
        return mask;
    }

    private static ShapeMask? Load(Sprite sprite)
    {
        var texture = sprite.texture;
        var name = sprite.atlas?.path ?? texture.name;
        if (!string.IsNullOrEmpty(name))
        {
            var file = ContentRoot.Resolve(PathFor(name), ".mask");
            if (File.Exists(file))
            {
                var mask = ShapeMask.FromBytes(File.ReadAllBytes(file));
                if (mask.width == (texture.width + ShapeMask.Shrink - 1) / ShapeMask.Shrink)
                {
                    return mask;
                }
            }
        }

        if (texture.pixels is { } image)
        {
            return ShapeMask.FromRgba(image.width, image.height, image.pixels);
        }

        Log.Warning($"No shape mask for \"{name}\": its pictures are hit by their boxes");
        return null;
    }
}
