using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Play;

namespace Peekhaven.Photos;

/// <summary>
/// Photo mode: renders what the map camera shows, without the interface, at the window's full size through a
/// camera of its own, with a flash and a shutter sound; writes it as a PNG in the cache folder and shares it.
/// </summary>
public sealed class PhotoTakerManager : Component
{
    public const string FileName = "Brimlo Pic.png";

    public const float InterfaceFadeOut = 0.4f;
    public const float FlashIn = 0.1f;
    public const float FlashOut = 0.3f;
    public const float InterfaceFadeIn = 1f;

    /// <summary>The map camera.</summary>
    public Camera? mainCamera;

    /// <summary>Draws only for a capture; inactive otherwise.</summary>
    public Camera? cameraCamera;

    public FadeGroup? gameUICanvasGroup;

    public Image? cameraFlashImage;

    public AudioSource? photoTakingSound;

    /// <summary>Paused and resumed around the capture.</summary>
    public GameController? game;

    public IShareSheet? shareSheet;

    public bool isInShareScreen;

    public int totalPicturesTakenInMode;

    /// <summary>True from the button press until the interface is back.</summary>
    public bool isTakingPhoto { get; private set; }

    /// <summary>The PNG the last capture wrote.</summary>
    public static string photoPath => Path.Combine(AppFolders.temporaryCachePath, FileName);

    /// <summary>The photo button and the photo tutorial. A press while a photo is being taken is ignored.</summary>
    public void TakePhoto()
    {
        if (isTakingPhoto)
        {
            return;
        }

        totalPicturesTakenInMode++;
        var level = game?.levelData?.identifier ?? game?.level?.identifier ?? string.Empty;
        (game?.session.analytics ?? Shell.GameServices.current.analytics).PhotoTaken(level, totalPicturesTakenInMode);
        isTakingPhoto = true;
        StartRoutine(Capture());
    }

    public void ShareScreenshot(string filePath)
    {
        if (shareSheet != null)
        {
            shareSheet.Share(filePath);
        }
        else
        {
            Log.Warning($"no share sheet; the photo stays at {filePath}");
        }

        isInShareScreen = false;
    }

    private IEnumerator Capture()
    {
        game?.Pause();
        RenderTexture? texture = null;
        if (mainCamera != null && cameraCamera != null)
        {
            cameraCamera.transform.position = mainCamera.transform.position;
            cameraCamera.orthographicSize = mainCamera.orthographicSize;
            cameraCamera.cullingMask = mainCamera.cullingMask;
            cameraCamera.backgroundColor = mainCamera.backgroundColor;
            cameraCamera.clearFlags = mainCamera.clearFlags;
            texture = new RenderTexture(Math.Max(1, mainCamera.pixelWidth), Math.Max(1, mainCamera.pixelHeight)) { name = "photo" };
            cameraCamera.targetTexture = texture;
            cameraCamera.sceneObject.SetActive(true);
        }

        if (gameUICanvasGroup != null)
        {
            yield return gameUICanvasGroup.TweenFade(0f, InterfaceFadeOut).SetUpdate(true).WaitForCompletion();
        }

        photoTakingSound?.Play();
        // Reduced motion: the shutter sound alone, no white flash.
        if (cameraFlashImage != null && !Shell.GameServices.current.comfort.reducedMotion)
        {
            cameraFlashImage.sceneObject.SetActive(true);
            yield return cameraFlashImage.TweenFade(1f, FlashIn).SetUpdate(true).WaitForCompletion();
            yield return cameraFlashImage.TweenFade(0f, FlashOut).SetUpdate(true).WaitForCompletion();
            cameraFlashImage.sceneObject.SetActive(false);
        }

        yield return Wait.EndOfFrame;

        var written = false;
        if (texture != null && cameraCamera != null)
        {
            var image = ScreenCapture.ReadRenderTexture(texture);
            cameraCamera.targetTexture = null;
            cameraCamera.sceneObject.SetActive(false);
            written = Write(image);
            texture.Release();
            texture.Destroy();
        }

        if (gameUICanvasGroup != null)
        {
            yield return gameUICanvasGroup.TweenFade(1f, InterfaceFadeIn).SetUpdate(true).WaitForCompletion();
        }

        isTakingPhoto = false;
        if (written)
        {
            isInShareScreen = true;
            ShareScreenshot(photoPath);
        }

        game?.Resume();
    }

    // An opaque RGB picture: the map has no holes, and a viewer shows no checkerboard through a stray alpha.
    private static bool Write(PixelImage image)
    {
        var pixels = image.pixels;
        for (var i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
        }

        try
        {
            Directory.CreateDirectory(AppFolders.temporaryCachePath);
            image.SavePng(photoPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write the photo {photoPath}: {e.Message}");
            return false;
        }
    }
}
