/*
 * Loads the splash scene over a chosen content folder and checks whether the failure screen or the
 * splash takes over. The constructor clears the recorded failure, registers the components and
 * both scenes, and installs scripted keys, which has to be done before a scene is loaded. For a
 * broken start, ContentWithCatalogue builds a folder and the test points ContentRoot.Path at it,
 * then loads the scene, steps a few frames and searches its objects with Find. The content path
 * and the failure are static, so Dispose restores both.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Platform;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Peekhaven.Tests.CloudSave;
using Peekhaven.Tests.Persistence;

namespace Peekhaven.Tests.Shell;

/// <summary>The real splash and managers' scenes over a copy of the content whose level catalogue is broken.</summary>
public class StartFailureTests : HeadlessTest
{
    /// <summary>
    /// Field initialisers run before any constructor body, the base class's included, so this holds
    /// the path as it was before the test touched it.
    /// </summary>
    private readonly string _realContent = ContentRoot.Path;
    private readonly ScriptedInput _keys = new();

    /// <summary>
    /// Passing true includes inactive objects, without which the hidden failure screen of a sound
    /// start could not be found.
    /// </summary>
    private static T[] Find<T>() where T : class =>
        SceneManager.GetSceneByPath(SplashScene.Path).GetRootObjects().SelectMany(o => o.GetComponentsInChildren<T>(true)).ToArray();

    public StartFailureTests()
    {
        // The failure is static, so one left by an earlier test would otherwise still be current
        // here.
        StartFailure.Reset();
        SdkProvider.sdkImpl = new ScriptedCloud();
        ComponentRegistry.RegisterAssembly(typeof(GameStart).Assembly);
        ManagersScene.Register();
        SplashScene.Register();
        Input.source = _keys;
    }

    public override void Dispose()
    {
        ContentRoot.Path = _realContent;
        StartFailure.Reset();
        base.Dispose();
    }

    /// <summary>The real content, linked file by file, with the catalogue replaced (or left out when null).</summary>
    private string ContentWithCatalogue(string? catalogue)
    {
        var root = Path.Combine(Dir, "content");
        foreach (var entry in Directory.EnumerateFileSystemEntries(_realContent))
        {
            var name = Path.GetFileName(entry);
            // The levels folder must be a real directory. Linked like the rest, it would bring the
            // real catalogue with it, and writing the replacement would go through the link into
            // the real content.
            if (name != "levels")
            {
                Directory.CreateDirectory(root);
                File.CreateSymbolicLink(Path.Combine(root, name), entry);
            }
        }

        var levels = Path.Combine(root, "levels");
        Directory.CreateDirectory(levels);
        foreach (var entry in Directory.EnumerateFileSystemEntries(Path.Combine(_realContent, "levels")))
        {
            // The catalogue is the one entry not linked, so with a null argument the file is
            // simply missing.
            if (Path.GetFileName(entry) != "levels.json")
            {
                File.CreateSymbolicLink(Path.Combine(levels, Path.GetFileName(entry)), entry);
            }
        }

        if (catalogue != null)
        {
            File.WriteAllText(Path.Combine(levels, "levels.json"), catalogue);
        }

        return root;
    }

    /// <summary>
    /// The first case is JSON cut off in the middle of a value, the second has no file at all. Both
    /// must end in the same message.
    /// </summary>
    [Theory]
    [InlineData("{ \"levels\": [ { \"identifier\": ")]
    [InlineData(null)]
    public void A_broken_catalogue_shows_the_failure_screen_instead_of_the_splash(string? catalogue)
    {
        // Set before the scene loads, since the catalogue is looked up under this path during
        // start-up.
        ContentRoot.Path = ContentWithCatalogue(catalogue);
        using var log = Log.Capture();

        SceneManager.LoadScene(SplashScene.Path);
        Host.Step(3);

        var screen = Assert.Single(Find<StartFailureScreen>());
        Assert.True(screen.sceneObject.activeInHierarchy);
        Assert.StartsWith("The level catalogue could not be read", screen.whatLabel!.text, StringComparison.Ordinal);
        Assert.Contains(Path.Combine("levels", "levels.json"), screen.fileLabel!.text, StringComparison.Ordinal);
        Assert.Contains("Reinstall", screen.adviceLabel!.text, StringComparison.Ordinal);
        Assert.Contains(log.Messages, m => m.StartsWith("start-up failed: The level catalogue", StringComparison.Ordinal));
        // The splash controller is still in the scene, but it must not have run to its end behind
        // the failure screen.
        Assert.False(Find<SplashController>().Single().finished);

        // Nothing waits behind it: Esc closes the game.
        _keys.TapKey(KeyCode.Escape);
        Host.Step(2);
        Assert.True(Application.isQuitting);
    }

    [Fact]
    public void A_sound_catalogue_starts_the_splash_as_before()
    {
        SceneManager.LoadScene(SplashScene.Path);
        Host.Step(3);
        Assert.Null(StartFailure.current);
        // Single shows that the screen is part of the scene even on a good start; it is merely
        // inactive.
        Assert.False(Find<StartFailureScreen>().Single().sceneObject.activeInHierarchy);
    }
}
