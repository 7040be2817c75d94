using Peekhaven.Engine;
using Peekhaven.Play;

namespace Peekhaven.Shell;

/// <summary>Makes sure the managers' scene is there, whichever scene opened first.</summary>
public sealed class Bootstrap : Component
{
    public AssetPath scene;

    protected override void Awake()
    {
        if (!scene.isValid)
        {
            return;
        }

        var loaded = SceneManager.GetSceneByPath(scene.path);
        if (!loaded.IsValid() || !loaded.isLoaded)
        {
            try
            {
                SceneManager.LoadScene(scene.path, LoadSceneMode.Additive);
            }
            catch (ContentLoadException e)
            {
                // Only the catalogue is read while the managers are built.
                StartFailure.Report(StartFailure.Catalogue(e.Message));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                StartFailure.Report(StartFailure.Managers(e.Message));
            }
        }
    }
}
