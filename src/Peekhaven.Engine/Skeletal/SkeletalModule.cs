using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Peekhaven.Engine.Skeletal;

/// <summary>Registers the skeleton loader: "people/walker" reads people/walker.skeleton.json.</summary>
public static class SkeletalModule
{
    private static bool _installed;

    // Templates resolve "$asset" skeleton fields before any component wakes.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "the engine assembly wires its own subsystems")]
    internal static void InstallOnLoad() => Install();

    public static void Install()
    {
        if (_installed)
        {
            return;
        }

        _installed = true;
        // Skeleton files and their atlases are read without touching a scene, so async loads read them on a worker.
        Resources.RegisterThreadSafeLoader(LoadSkeleton);
    }

    public static SkeletonData? LoadSkeleton(string resourcePath)
    {
        if (!File.Exists(ContentRoot.Resolve(resourcePath, ".skeleton.json")))
        {
            return null;
        }

        try
        {
            return SkeletonData.Load(resourcePath);
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException or KeyNotFoundException)
        {
            throw new ContentLoadException($"Skeleton \"{resourcePath}\" cannot be loaded: {e.Message}", e);
        }
    }
}
