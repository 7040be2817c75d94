/*
 * Builds the start failure screen on its own canvas and returns its component with that canvas
 * switched off. The labels are handed to StartFailureScreen, which can then fill in the details of
 * a failure.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Kit;
using Peekhaven.Shell;

namespace Peekhaven.Scenes;

/// <summary>The start failure screen: a paper panel with what failed, the file, the advice and a Quit button, in the player's language; hidden until needed.</summary>
public static class StartFailureBuilder
{
    /// <summary>
    /// Far above the rating card's 800 and the splash canvas's 0, so the failure covers both.
    /// </summary>
    public const int SortingOrder = 2000;
    private static readonly Vector2 PanelSize = new(1400, 760);

    public static StartFailureScreen Build()
    {
        var canvas = UiKit.Canvas("Start Failure Canvas", SortingOrder, CanvasMatch.Height);
        // Opaque to input as well as to the eye, so clicks beside the panel do not reach what lies
        // beneath.
        UiKit.Fill(UiKit.Stretch(canvas.transform, "Background"), Theme.Paper).raycastTarget = true;
        var screen = canvas.sceneObject.AddComponent<StartFailureScreen>()!;

        var panel = UiKit.Panel(canvas.transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        // Title and Quit start with English text, so they read properly even before being
        // replaced; the three labels between them start empty.
        screen.titleLabel = UiKit.FitToBox(UiKit.Label(UiKit.Anchored(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(1240, 90)),
            "Peekhaven cannot start", 64, Theme.Ink, bold: true));
        screen.whatLabel = UiKit.Label(UiKit.Anchored(panel, "What", new Vector2(0.5f, 1f), new Vector2(0, -220), new Vector2(1240, 130)),
            string.Empty, 40, Theme.Ink, wrap: true);
        screen.fileLabel = UiKit.Label(UiKit.Anchored(panel, "File", new Vector2(0.5f, 1f), new Vector2(0, -340), new Vector2(1240, 100)),
            string.Empty, 30, Theme.Muted, wrap: true);
        screen.adviceLabel = UiKit.Label(UiKit.Anchored(panel, "Advice", new Vector2(0.5f, 1f), new Vector2(0, -470), new Vector2(1240, 140)),
            string.Empty, 36, Theme.Ink, wrap: true);
        // Only the caption is kept, so its text can be changed later; the click is already bound
        // to Close.
        screen.quitLabel = UiKit.Button(panel, "Quit", new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(420, 110), "Quit", screen.Close, Skin.ButtonGreen).caption;

        canvas.sceneObject.SetActive(false);
        return screen;
    }
}
