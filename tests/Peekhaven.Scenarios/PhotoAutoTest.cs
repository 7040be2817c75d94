/*
 * Plays the scenario as one chain of nested coroutines in the real window, sharing the work with
 * an outside driver: Ask writes a numbered step file, and the caller then waits on game state and
 * checks it. Run swaps in the real mouse around Scenario, which loads the scenes, takes the photo
 * and compares it, then goes on to RatingCard and HandOver. The order matters, because each phase
 * clicks on the screen the one before has left behind. The phases share one step counter, so the
 * driver can follow the files by number.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Peekhaven.Deeplinks;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Photos;
using Peekhaven.Play;
using Peekhaven.Ratings;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Raylib_cs;

namespace Peekhaven.Scenarios;

/// <summary>
/// Photo mode, the rating card and a handed-over address, with the window's real mouse (the window test clicks
/// and launches where each "step-N.json" says). In a story level a click on the camera button takes a photo:
/// it must have the window's size and match the map camera's own picture (so no interface), and its copy must
/// be in the pictures folder. The review rule then puts up the rating card once; four stars and "later" are
/// clicked. Last a second launch hands over an address, which the running game keeps.
/// </summary>
[AutoTest("photo", meetsRatingCard = true)]
public sealed class PhotoAutoTest : IAutoTest
{
    public const string LevelIdentifier = "level_01";
    public const string HandedAddress = "peekhaven://level/level_02?from=window-test";

    /// <summary>
    /// Number of the last step file written. Ask raises it before using it, so the first file is
    /// step-1.json.
    /// </summary>
    private int _step;

    public IEnumerator Run(AutoTestContext context)
    {
        // Kept so the finally block can put it back; until then input is read from the window
        // instead of the source that was set before.
        var scripted = Input.source;
        Input.source = new RaylibInputSource();
        try
        {
            yield return Scenario(context);
            // Scenario's early exits come back here too, so the step files end with "done" after a
            // cut-short run as well as a full one.
            yield return Ask(context, "done", Vector2.Zero);
        }
        finally
        {
            Input.source = scripted;
            // Scenario stops the clock for the comparison and can leave while it is still stopped,
            // so the normal speed is set again here.
            Time.timeScale = 1f;
        }
    }

    private IEnumerator Scenario(AutoTestContext context)
    {
        SceneManager.LoadScene(ManagersScene.Path, LoadSceneMode.Additive);
        yield return context.Frames(3);
        var record = Peekhaven.Persistence.SaveManager.NewRecord();
        // Set before the game scene loads, so the level starts from a record that already has the
        // tutorial behind it.
        record.tutorialCompleted = true;
        PlayRecord.UseInMemory(record);
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path, LoadSceneMode.Additive);
        yield return null;
        var game = GameController.instance;
        var entry = game?.levelsData?.LevelDataForIdentifier(LevelIdentifier);
        var taker = AutoTestContext.Find<PhotoTakerManager>();
        context.Check(game != null && entry != null && taker != null, "the game scene, its photo taker and the level exist");
        // Check only notes the result and lets the run go on, so this guard is what keeps the null
        // values from being used below.
        if (game == null || entry == null || taker == null)
        {
            yield break;
        }

        yield return game.LoadLevel(entry);
        yield return context.Frames(30);
        context.Check(game.photoTakingButton!.sceneObject.activeInHierarchy, "the camera button shows in a story level");

        // Still characters, so the photo and the map camera's own picture a moment later can be compared.
        Time.timeScale = 0f;
        // Counted in frames because scaled time no longer advances here.
        yield return context.Frames(5);
        yield return context.Screenshot("level.png");
        // Held in a local because two more screenshots are taken before it is compared with the
        // photo.
        var withInterface = context.lastScreenshot!;

        yield return RealClicks.WaitUntilPlayable(game, 15f);
        yield return Ask(context, "click", UiAutoTestHelpers.ScreenCentre(game.photoTakingButton.rectTransform!));
        yield return RealClicks.WaitFor(() => taker.isTakingPhoto, 10);
        context.Check(taker.isTakingPhoto, "a real click on the camera button starts the photo");
        // Only picks the moment for the screenshot. No check follows, so a missed flash does not
        // fail the scenario.
        yield return RealClicks.WaitFor(() => cameraFlashOpaque(taker), 5);
        yield return context.Screenshot("flash.png");
        yield return RealClicks.WaitFor(() => !taker.isTakingPhoto, 10);
        context.Check(!taker.isTakingPhoto, "the photo is done");
        yield return context.Frames(20);
        yield return context.Screenshot("share-card.png");

        // With another kind of share sheet the cast gives null, kept is null too, and the checks
        // below fail instead of the run throwing.
        var card = taker.shareSheet as PhotoShareCard;
        var kept = card?.keptPath;
        context.Record("photoPath", kept ?? "");
        context.Record("windowSize", $"{Screen.width}x{Screen.height}");
        context.Check(kept != null && File.Exists(kept), "the photo is kept in the pictures folder");
        context.Check(card?.isShown == true, "the share card says where the photo went");
        // Both paths are read below. Getting past this also proves that card is not null, which
        // the later card! relies on.
        if (!File.Exists(PhotoTakerManager.photoPath) || kept == null)
        {
            yield break;
        }

        // Compares the file bytes, so a copy encoded anew would fail even if its pixels were
        // equal.
        context.Check(File.ReadAllBytes(kept).AsSpan().SequenceEqual(File.ReadAllBytes(PhotoTakerManager.photoPath)), "the kept copy is the photo");
        var photo = PixelImage.LoadPng(PhotoTakerManager.photoPath);
        context.Record("photoSize", $"{photo.width}x{photo.height}");
        context.Check(photo.width == Screen.width && photo.height == Screen.height, "the photo has the window's full size");

        // The map camera's own picture of the same view: the photo must be it, pixel for pixel near enough.
        PixelImage? own = null;
        yield return MapCameraPicture(taker.mainCamera!, image => own = image);
        if (own != null)
        {
            // The two shares test opposite things: the photo must equal the camera's picture and
            // must not equal the window. At 1280x720, which is 921600 pixels, at most 1843 may
            // differ from the camera's picture, while more than 18432 must differ from the window.
            // The second test also shows that Differing can tell the interface apart.
            var differentFromOwn = Differing(photo, own);
            var differentFromWindow = Differing(photo, withInterface);
            context.Record("photoVsMapCamera", differentFromOwn.ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture));
            context.Record("photoVsWindow", differentFromWindow.ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture));
            context.Check(differentFromOwn < 0.002f, $"the photo is the map camera's picture ({differentFromOwn:P2} of pixels differ)");
            context.Check(differentFromWindow > 0.02f, $"the window with its interface differs from the photo ({differentFromWindow:P2})");
        }
        else
        {
            context.Fail("no picture from the map camera");
        }

        // The comparison is over, so scaled time runs again before the remaining clicks.
        Time.timeScale = 1f;
        yield return Ask(context, "click", UiAutoTestHelpers.ScreenCentre(FindRect(card!.root!, "Close Photo")));
        yield return RealClicks.WaitFor(() => !card.isShown, 10);
        context.Check(!card.isShown, "a click on Close puts the share card away");

        yield return RatingCard(context, game);
        yield return HandOver(context);
    }

    private IEnumerator RatingCard(AutoTestContext context, GameController game)
    {
        var ratingCard = AutoTestContext.Find<RatingCard>();
        context.Check(ratingCard != null && GameServices.current.reviews is RatingsManager, "the managers' review service is the rating card");
        if (ratingCard == null)
        {
            yield break;
        }

        // The find count and the last version asked about live in Prefs, not in the in-memory
        // record. Both are cleared so that earlier runs cannot change which find brings up the
        // card.
        Prefs.SetInt(GameController.targetsFoundKey, 0);
        Prefs.DeleteKey(GameController.lastRequestedAppStoreVersionKey);
        for (var i = 0; i < 5; i++)
        {
            game.progression.CountFindForReview();
        }

        // Checked without waiting a frame, so the card has to be up by the time the fifth
        // CountFindForReview call returns.
        context.Check(ratingCard.isShown && ratingCard.timesShown == 1, "the fifth find puts the rating card up");
        yield return context.Frames(30);
        yield return context.Screenshot("rating-card.png");
        // The list counts from 0 and selectedStars from 1, so index 3 must give 4.
        yield return Ask(context, "click", UiAutoTestHelpers.ScreenCentre(ratingCard.stars[3].rectTransform!));
        yield return RealClicks.WaitFor(() => ratingCard.selectedStars == 4, 10);
        context.Check(ratingCard.selectedStars == 4, "a click on the fourth star gives four stars");
        yield return context.Frames(10);
        yield return context.Screenshot("rating-card-stars.png");
        yield return Ask(context, "click", UiAutoTestHelpers.ScreenCentre(FindRect(ratingCard.root!, "Later")));
        yield return RealClicks.WaitFor(() => !ratingCard.isShown, 10);
        context.Check(!ratingCard.isShown, "\"later\" puts the card away");
        context.Record("answer", ReviewAnswer.Load()?.ToString() ?? "");
        // Reads the stored answer back instead of asking the card. The pattern also fails when
        // nothing was stored.
        context.Check(ReviewAnswer.Load() is { stars: 4, openedStore: false }, "the answer is kept");

        // Six is one more than the five that raised the card, so a count that had merely started
        // over would reach five again and be noticed.
        for (var i = 0; i < 6; i++)
        {
            game.progression.CountFindForReview();
        }

        context.Check(ratingCard.timesShown == 1, "more finds in the same version do not ask again");
    }

    private IEnumerator HandOver(AutoTestContext context)
    {
        var handler = OrvanaDeepLinkHandler.Instance;
        // The handler must start without an address, or the wait after the launch could be met by
        // an old value.
        context.Check(handler != null && handler.deeplinkURL == OrvanaDeepLinkHandler.NoAddress, "opened without an address, the handler says none");
        if (handler == null)
        {
            yield break;
        }

        yield return Ask(context, "launch", Vector2.Zero, HandedAddress);
        // The limit is far longer than for clicks because a whole second process has to start
        // first.
        yield return RealClicks.WaitFor(() => handler.deeplinkURL == HandedAddress, 60);
        context.Record("deeplinkURL", handler.deeplinkURL);
        context.Check(handler.deeplinkURL == HandedAddress, "a second launch hands its address to the running game");
    }

    private static bool cameraFlashOpaque(PhotoTakerManager taker)
        => taker.cameraFlashImage != null && taker.cameraFlashImage.color.a > 0.9f;

    // Renders the map camera into a texture of its own for one frame (the window shows it one frame late).
    private static IEnumerator MapCameraPicture(Camera camera, Action<PixelImage> done)
    {
        // Sized to the camera's own pixels, because Differing treats pictures of unequal size as
        // wholly different.
        var texture = new RenderTexture(camera.pixelWidth, camera.pixelHeight);
        camera.targetTexture = texture;
        // The camera has drawn into the texture only by the end of the frame, so reading it sooner
        // would miss this frame's picture.
        yield return WaitForEndOfFrame.Instance;
        done(ScreenCapture.ReadRenderTexture(texture));
        // Detached before the texture is destroyed, so the camera is not left drawing into a dead
        // target.
        camera.targetTexture = null;
        texture.Destroy();
    }

    // Share of pixels whose colour differs by more than a little in any channel.
    private static float Differing(PixelImage a, PixelImage b)
    {
        // Unequal sizes count as a full difference, which also keeps the loop from pairing the
        // wrong pixels or running past the shorter array.
        if (a.width != b.width || a.height != b.height)
        {
            return 1f;
        }

        var count = 0;
        var pa = a.pixels;
        var pb = b.pixels;
        // Each pixel takes four entries, and the fourth is not compared. A channel of 100 against
        // 106 still counts as equal, against 107 as different.
        for (var i = 0; i < pa.Length; i += 4)
        {
            if (Math.Abs(pa[i] - pb[i]) > 6 || Math.Abs(pa[i + 1] - pb[i + 1]) > 6 || Math.Abs(pa[i + 2] - pb[i + 2]) > 6)
            {
                count++;
            }
        }

        return count / (float)(pa.Length / 4);
    }

    private static RectTransform FindRect(SceneObject root, string name)
    {
        // The true argument takes in inactive objects as well. The first match wins, so the name
        // should be unique under the root.
        foreach (var rt in root.GetComponentsInChildren<RectTransform>(true))
        {
            if (rt.sceneObject.name == name)
            {
                return rt;
            }
        }

        throw new InvalidOperationException($"no {name} under {root.name}");
    }

    // One step for the outside driver, in X screen coordinates; the driver waits for the file to appear.
    private IEnumerator Ask(AutoTestContext context, string action, Vector2 screen, string? address = null)
    {
        _step++;
        var window = Raylib.GetWindowPosition();
        var scale = Screen.dpiScale;
        // Screen positions count up from the bottom in pixels, the driver's count down from the
        // top in window units. With the window at (100, 50), scale 2 and height 1440, the point
        // (400, 1000) becomes x = 100 + 200 = 300 and y = 50 + 440 / 2 = 270.
        var step = new Dictionary<string, object>
        {
            ["action"] = action,
            ["x"] = (int)MathF.Round(window.X + (screen.X / scale.X)),
            ["y"] = (int)MathF.Round(window.Y + ((Screen.height - screen.Y) / scale.Y)),
        };
        if (address != null)
        {
            step["address"] = address;
        }

        Directory.CreateDirectory(context.outputFolder);
        var path = Path.Combine(context.outputFolder, $"step-{_step}.json");
        // Written under another name and then moved, so the driver cannot pick up a half-written
        // step. Overwriting replaces a step left in the folder by an earlier run.
        File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(step));
        File.Move(path + ".tmp", path, overwrite: true);
        context.Record($"step{_step}", action);
        if (action == "click")
        {
            // The button's release shows that the click has arrived. Real time is used because the
            // clock may be stopped; after ten seconds the wait just ends, and the caller's own
            // check shows the failure.
            var until = Time.realtimeSinceStartup + 10f;
            while (!Input.GetMouseButtonUp(0) && Time.realtimeSinceStartup < until)
            {
                yield return null;
            }
        }

        yield return null;
    }
}
