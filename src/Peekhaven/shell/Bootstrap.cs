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
            SceneManager.LoadScene(scene.path, LoadSceneMode.Additive);
        }
    }
}
