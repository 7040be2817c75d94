/*
 * Sets up photo mode for one game scene and ties it to the game controller. Build creates the
 * taker, a separate camera that starts switched off, and a canvas holding the flash and the share
 * card; the scene's camera button then calls TakePhoto on the taker. BuildShareCard makes the card
 * that is handed over as the taker's share sheet, with its own open and close buttons. Flash and
 * card both start inactive and fully transparent, so showing either takes an active object and a
 * raised alpha.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;
using Peekhaven.Photos;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>Photo mode in the game scene: the capture camera, the flash, the shutter, the share card and the camera button's action.</summary>
public static class PhotoBuilder
{
    public const string CameraIcon = RatingCardBuilder.Sheet + "camera";

    /// <summary>Over the play interface and its menus, so the flash covers everything.</summary>
    public const int SortingOrder = 60;

    public static readonly Vector2 CardSize = new(1100, 250);

    public static PhotoTakerManager Build(GameController controller)
    {
        var root = new SceneObject("Photo Taker");
        var taker = root.AddComponent<PhotoTakerManager>()!;
        taker.game = controller;
        // With no map camera in the controller this stays null, and the build goes on.
        taker.mainCamera = controller.mapCamera?.camera;
        taker.gameUICanvasGroup = controller.gameUICanvasGroup;
        taker.photoTakingSound = UiKit.Sound(root, "audio/sfx/camera_shutter", "SFX");

        var cameraObject = new SceneObject("Photo Camera");
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>()!;
        camera.depth = -2;
        cameraObject.SetActive(false);
        taker.cameraCamera = camera;

        var canvas = UiKit.Canvas("Photo Canvas", SortingOrder, CanvasMatch.Height).rectTransform!;
        var flash = UiKit.Fill(UiKit.Stretch(canvas, "Camera Flash"), new Color(1f, 1f, 1f, 0f));
        // The flash covers the whole screen, so it must let the pointer through or it would
        // swallow presses meant for the interface below.
        flash.raycastTarget = false;
        flash.sceneObject.SetActive(false);
        taker.cameraFlashImage = flash;
        taker.shareSheet = BuildShareCard(canvas);

        // Wired last, when the taker has its camera, flash and share card. A scene without the
        // button still gets a working taker, reachable through the returned reference.
        controller.photoTakingButton?.onClick.AddListener(taker.TakePhoto);
        return taker;
    }

    private static PhotoShareCard BuildShareCard(RectTransform canvas)
    {
        // Half the card's height plus 30: 125 + 30 puts the centre 155 below the top edge, so the
        // card spans from 30 to 280 below it. Changing CardSize keeps the gap of 30.
        var rt = UiKit.Anchored(canvas, "Photo Share Card", new Vector2(0.5f, 1f), new Vector2(0, -(CardSize.Y * 0.5f) - 30), CardSize);
        var card = rt.sceneObject.AddComponent<PhotoShareCard>()!;
        card.root = rt.sceneObject;
        card.fadeGroup = rt.sceneObject.AddComponent<FadeGroup>();
        card.fadeGroup!.alpha = 0f;
        UiKit.Picture(rt, RatingCardBuilder.Sheet + "photo_card", sliced: true).raycastTarget = true;
        rt.sceneObject.AddComponent<FitInside>();

        UiKit.Picture(UiKit.Anchored(rt, "Snapshot", new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(170, 170)), RatingCardBuilder.Sheet + "snapshot")
            .preserveAspect = true;
        var titleRt = UiKit.Anchored(rt, "Title", new Vector2(0, 1), new Vector2(525, -62), new Vector2(580, 70));
        UiKit.TermLabel(titleRt, "Light/PhotoSaved", 44, Theme.Ink, TextAlignment.MiddleLeft, bold: true);
        // Read after TermLabel has run, since that call sets up the title's term. The card keeps
        // the Localize rather than the label, so the title can change by term and still follow the
        // language.
        card.title = titleRt.sceneObject.GetComponent<Localize>();
        var pathRt = UiKit.Anchored(rt, "Path", new Vector2(0, 1), new Vector2(525, -150), new Vector2(580, 96));
        // A file path can be long, so the label wraps and is fitted to its 580 by 96 box instead
        // of running under the buttons on the right.
        card.pathLabel = UiKit.FitToBox(UiKit.Label(pathRt, string.Empty, 30, Theme.Ink, TextAlignment.UpperLeft, wrap: true));

        var open = UiKit.Button(rt, "Open Photo", new Vector2(1, 0.5f), new Vector2(-140, 46), new Vector2(220, 90), "Light/OpenPhoto",
            () => card.OpenPhoto(), Skin.ButtonGreen, captionIsTerm: true);
        card.openButton = open.rect.sceneObject;
        UiKit.Button(rt, "Close Photo", new Vector2(1, 0.5f), new Vector2(-140, -56), new Vector2(220, 90), "Light/Close",
            card.Close, captionIsTerm: true);
        rt.sceneObject.SetActive(false);
        return card;
    }
}
