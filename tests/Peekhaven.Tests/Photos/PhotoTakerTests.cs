/*
 * Plays a level and follows a photo from the button press to the kept copy and the viewer launch.
 * Start finds the PhotoTakerManager among the scene's root objects and gives its share card a
 * private folder and a fixed clock. Process starts and analytics calls go to recording fakes, so
 * no real viewer opens. The cache path and the launcher are static, so the constructor redirects
 * them and Dispose puts them back.
 */
using Peekhaven.Desktop.Photos;
using Peekhaven.Engine;
using Peekhaven.Engine.Platform;
using Peekhaven.Engine.Rendering;
using Peekhaven.Photos;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Peekhaven.Tests.Fakes;
using Peekhaven.Tests.Play;

namespace Peekhaven.Tests.Photos;

public sealed class PhotoTakerTests : PlayTest
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "peekhaven-photos-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingAnalytics _analytics = new();
    private readonly RecordingStarter _starter = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real launcher before
    /// it is replaced.
    /// </summary>
    private readonly IProcessStarter _launcher = SystemBrowser.launcher;

    public PhotoTakerTests()
    {
        AppFolders.temporaryCachePath = Path.Combine(_root, "cache");
        SystemBrowser.launcher = _starter;
    }

    private string Pictures => Path.Combine(_root, "Pictures", "Peekhaven");

    private PhotoTakerManager Start()
    {
        GameServices.current.analytics = _analytics;
        StartLevel();
        var taker = SceneManager.GetSceneByPath(GameScene.Path).GetRootObjects()
            .Select(o => o.GetComponent<PhotoTakerManager>()).Single(t => t != null)!;
        var card = (PhotoShareCard)taker.shareSheet!;
        card.folder = Pictures;
        // With the clock stopped, all photos in a test fall in the same second and compete for one
        // file name.
        card.clock = new FixedClock(new DateTime(2026, 12, 25, 10, 30, 0));
        return taker;
    }

    public override void Dispose()
    {
        SystemBrowser.launcher = _launcher;
        AppFolders.Reset();
        base.Dispose();
        // Deleting comes after the base class has shut down, and a file that is still in use must
        // not fail the test.
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_camera_button_takes_a_window_sized_photo_without_the_interface_and_keeps_each_copy()
    {
        var taker = Start();
        var ui = Game.gameUICanvasGroup!;

        Game.photoTakingButton!.Press();
        Assert.True(taker.isTakingPhoto);
        // Either switch is enough to block a second press, so only both being on would be wrong.
        Assert.False(Game.photoTakingButton.interactable && Game.gameCanvasGroup!.interactable);
        // Lands in the middle of the shot, when the interface is faded out and the photo camera
        // draws into its texture.
        Host.RunFor(0.45f);
        Assert.Equal(0f, ui.alpha);
        Assert.True(taker.cameraCamera!.sceneObject.activeSelf);
        Assert.NotNull(taker.cameraCamera.targetTexture);
        Assert.True(Host.RunUntil(() => !taker.isTakingPhoto, 5f));

        var photo = PixelImage.LoadPng(PhotoTakerManager.photoPath);
        Assert.Equal((Screen.width, Screen.height), (photo.width, photo.height));
        Assert.Equal("Brimlo Pic.png", Path.GetFileName(PhotoTakerManager.photoPath));
        // From here on, all that the shot changed must be back: interface, camera object, target
        // texture and input.
        Assert.Equal(1f, ui.alpha);
        Assert.False(taker.cameraCamera.sceneObject.activeSelf);
        Assert.Null(taker.cameraCamera.targetTexture);
        Assert.True(Game.gameCanvasGroup!.interactable);
        Assert.False(taker.isInShareScreen);

        var card = (PhotoShareCard)taker.shareSheet!;
        Assert.True(card.isShown);
        var first = card.keptPath!;
        Assert.Equal(Pictures, Path.GetDirectoryName(first));
        Assert.Equal(PicturesFolder.ForDisplay(first), card.pathLabel!.text);

        // The same second again: a new name, the first copy untouched.
        var firstBytes = File.ReadAllBytes(first);
        // Emptying the working file shows that the kept photo is a copy of its own, and the next
        // shot has to write this path again.
        File.WriteAllBytes(PhotoTakerManager.photoPath, []);
        Game.photoTakingButton.Press();
        Assert.True(Host.RunUntil(() => !taker.isTakingPhoto, 5f));
        var second = card.keptPath!;
        Assert.NotEqual(first, second);
        Assert.Equal(firstBytes, File.ReadAllBytes(first));
        Assert.Equal(2, Directory.GetFiles(Pictures).Length);
        Assert.Equal(new[] { "PhotoTaken(test_level, 1)", "PhotoTaken(test_level, 2)" }, _analytics.events.Where(e => e.StartsWith("PhotoTaken")));

        // Opens the newest copy, not the first one, and starts exactly one process.
        Assert.True(card.OpenPhoto());
        Assert.Equal(new[] { "xdg-open", second }, Assert.Single(_starter.started));
    }

    [Fact]
    public void A_press_while_a_photo_is_being_taken_is_ignored()
    {
        var taker = Start();
        taker.TakePhoto();
        // A few steps bring the second call inside the first shot, where it must add neither a
        // count nor a file.
        Host.Step(3);
        taker.TakePhoto();
        Assert.True(Host.RunUntil(() => !taker.isTakingPhoto, 5f));
        Assert.Equal(1, taker.totalPicturesTakenInMode);
        Assert.Single(Directory.GetFiles(Pictures));
    }

    [Fact]
    public void A_photo_that_cannot_be_kept_says_so_and_offers_nothing_to_open()
    {
        var taker = Start();
        var card = (PhotoShareCard)taker.shareSheet!;
        // The parent folder is needed to write the blocking file. That file takes the folder's
        // name, so the copy fails, yet the shot must still end.
        Directory.CreateDirectory(Path.GetDirectoryName(Pictures)!);
        File.WriteAllText(Pictures, "a file where the folder should be");
        taker.TakePhoto();
        Assert.True(Host.RunUntil(() => !taker.isTakingPhoto, 5f));
        Assert.Null(card.keptPath);
        Assert.False(card.openButton!.activeSelf);
        Assert.False(card.OpenPhoto());
        Assert.Empty(_starter.started);
    }
}
