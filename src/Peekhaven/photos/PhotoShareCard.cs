using Peekhaven.Desktop.Photos;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.Photos;

/// <summary>
/// The desktop's share sheet: keeps a copy of the photo in the pictures folder, then shows a card saying where
/// it went with a button that opens it in the picture viewer. Play goes on under the card.
/// </summary>
public sealed class PhotoShareCard : Component, IShareSheet
{
    public const float FadeDuration = 0.2f;

    public SceneObject? root;

    public FadeGroup? fadeGroup;

    /// <summary>"Photo saved" or, when it could not be kept, the failure.</summary>
    public Localize? title;

    /// <summary>Where the copy went, the home folder shown as "~".</summary>
    public Label? pathLabel;

    public SceneObject? openButton;

    /// <summary>The last copy kept, or null when the last one failed.</summary>
    public string? keptPath { get; private set; }

    private string _keptFolder = string.Empty;

    /// <summary>The folder photos are kept in; the pictures folder's Peekhaven folder unless a test says otherwise.</summary>
    public string folder { get; set; } = string.Empty;

    /// <summary>The clock a kept photo is named after.</summary>
    public TimeProvider clock { get; set; } = TimeProvider.System;

    public bool isShown => root != null && root.activeSelf;

    public void Share(string filePath)
    {
        var target = folder.Length > 0 ? folder : PicturesFolder.GameFolder();
        try
        {
            keptPath = PhotoLibrary.Keep(filePath, target, clock);
            _keptFolder = target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not keep the photo in {target}: {e.Message}");
            keptPath = null;
        }

        title?.SetTerm(keptPath != null ? "Light/PhotoSaved" : "Heavy/PhotoNotSaved");
        if (pathLabel != null)
        {
            pathLabel.text = PicturesFolder.ForDisplay(keptPath ?? target);
        }

        openButton?.SetActive(keptPath != null);
        if (root == null)
        {
            return;
        }

        root.SetActive(true);
        if (fadeGroup != null)
        {
            Tweens.Kill(fadeGroup);
            fadeGroup.interactable = true;
            fadeGroup.TweenFade(1f, FadeDuration).SetUpdate(true).SetRecyclable();
        }
    }

    /// <summary>The card's open button.</summary>
    public bool OpenPhoto()
    {
        var opened = keptPath != null && PhotoViewer.Open(keptPath, _keptFolder);
        if (opened)
        {
            Close();
        }

        return opened;
    }

    public void Close()
    {
        if (root == null || fadeGroup == null)
        {
            root?.SetActive(false);
            return;
        }

        var card = root;
        fadeGroup.interactable = false;
        Tweens.Kill(fadeGroup);
        fadeGroup.TweenFade(0f, FadeDuration).SetUpdate(true).OnComplete(() =>
        {
            if (fadeGroup is { interactable: false })
            {
                card.SetActive(false);
            }
        });
    }
}
