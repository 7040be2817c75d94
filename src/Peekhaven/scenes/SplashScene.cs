/*
 * Composes the splash scene from code when the scene manager calls the builder registered for its
 * path. Build creates the bootstrap object pointing at the managers scene, then a camera, then the
 * canvas whose SplashController receives the background, the logo cards and the failure screen.
 * Register has to run before the path is loaded.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;
using Peekhaven.Shell;

namespace Peekhaven.Scenes;

/// <summary>The first scene: the managers' bootstrap and the three logo cards.</summary>
public static class SplashScene
{
    public const string Path = "scenes/splash";

    public static void Register() => SceneManager.RegisterBuilder(Path, Build);

    public static void Build(Scene scene)
    {
        var boot = new SceneObject("Bootstrap").AddComponent<Bootstrap>()!;
        boot.scene = new AssetPath(ManagersScene.Path);

        var cameraObject = new SceneObject("Splash Camera");
        var camera = cameraObject.AddComponent<Camera>()!;
        camera.backgroundColor = Theme.Paper;
        cameraObject.AddComponent<AudioListener>();

        var canvas = UiKit.Canvas("Splash Canvas", 0, CanvasMatch.Height);
        var background = UiKit.Fill(UiKit.Stretch(canvas.transform, "Background"), Theme.Paper);
        background.raycastTarget = false;

        var splash = canvas.sceneObject.AddComponent<SplashController>()!;
        splash.background = background;
        // Only the first card starts opaque; the other two start at alpha 0, so they are present
        // but unseen.
        splash.orvanaCanvasGroup = Card(canvas.transform, "Orvana Logo", "ui/logos/orvana", 1f);
        splash.tarnwickCanvasGroup = Card(canvas.transform, "Tarnwick Logo", "ui/logos/tarnwick", 0f);
        splash.brimloCanvasGroup = Card(canvas.transform, "Brimlo Logo", "ui/logos/brimlo", 0f);
        // Created along with the splash, on a separate canvas that is hidden, so the controller
        // already holds it if starting fails.
        splash.failureScreen = StartFailureBuilder.Build();
    }

    private static FadeGroup Card(Transform parent, string name, string picture, float alpha)
    {
        var rt = UiKit.Centered(parent, name, Vector2.Zero, new Vector2(1200, 600));
        UiKit.Picture(rt, picture).preserveAspect = true;
        var group = rt.sceneObject.AddComponent<FadeGroup>()!;
        // The alpha is on the group, so it applies to the whole card. With the two flags below
        // off, a card takes no input even at full alpha.
        group.alpha = alpha;
        group.interactable = false;
        group.blocksRaycasts = false;
        return group;
    }
}
