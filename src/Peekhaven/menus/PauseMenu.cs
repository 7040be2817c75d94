/*
 * Steps a marker through the loupe spots, passes the chosen index to the game, and animates the
 * menu's elements through MenuSwish. AnimateIn reloads the stored spot first, so the marker agrees
 * with the play record each time the menu comes in. Later changes go through SetPiecePosition,
 * which updates the index, the marker and the game together.
 */
using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.Platform;
using Peekhaven.Play;

namespace Peekhaven.Menus;

/// <summary>Over play: resume, settings, quit, our page, and the spot on screen where the loupe sits.</summary>
public sealed class PauseMenu : UIMenu
{
    public RectTransform? canvas;
    public RectTransform?[] swishElements = Array.Empty<RectTransform?>();
    public RectTransform?[] popElements = Array.Empty<RectTransform?>();
    public float swishOvershoot;
    public float popOvershoot;

    /// <summary>The marker showing where the loupe sits.</summary>
    public RectTransform? repositionTarget;

    /// <summary>One rect per loupe spot, in the order of the game's own loupe points.</summary>
    public RectTransform?[] repositionTargetPoints = Array.Empty<RectTransform?>();

    public GameController? game;
    public string socialMediaAddress = string.Empty;

    private int _currentPiecePosition;

    public int currentPiecePosition => _currentPiecePosition;

    public void ReloadPiecePosition()
    {
        var stored = PlayRecord.current.piecePosition;
        // With 4 points, a stored 6 becomes 3 and a stored -1 becomes 0. No points is a separate
        // case because Math.Clamp throws when the maximum, here -1, is below the minimum.
        _currentPiecePosition = repositionTargetPoints.Length == 0 ? 0 : Math.Clamp(stored, 0, repositionTargetPoints.Length - 1);
        PlaceMarker();
    }

    public void SetPiecePosition(int position)
    {
        // Set before PlaceMarker, which reads the field. The value is not clamped here, so callers
        // pass an index within repositionTargetPoints.
        _currentPiecePosition = position;
        PlaceMarker();
        game?.SetPiecePosition(position);
    }

    public void MovePuzzleSpot()
    {
        // Without any points the modulo below would divide by zero.
        if (repositionTargetPoints.Length == 0)
        {
            return;
        }

        // Wraps round: with 4 points, 2 goes on to 3 and 3 goes back to 0.
        SetPiecePosition((_currentPiecePosition + 1) % repositionTargetPoints.Length);
    }

    public void Instagram()
    {
        if (!SystemBrowser.Open(socialMediaAddress))
        {
            Log.Warning("Could not open the social-media page");
        }
    }

    public override IEnumerator AnimateIn()
    {
        ReloadPiecePosition();
        var w = AnimateMenuButtons.CanvasWidth(canvas, transform);
        yield return MenuSwish.In(swishElements, popElements, w, MenuSwish.Standard, swishOvershoot, popOvershoot);
    }

    public override IEnumerator AnimateOut()
    {
        var w = AnimateMenuButtons.CanvasWidth(canvas, transform);
        yield return MenuSwish.Out(swishElements, popElements, w, MenuSwish.Standard, swishOvershoot, popOvershoot);
    }

    private void PlaceMarker()
    {
        // An index out of range or an empty slot leaves the marker where it was. Copying
        // anchoredPosition lines the two up only if marker and point share the same parent and
        // anchors.
        if (repositionTarget != null && _currentPiecePosition >= 0 && _currentPiecePosition < repositionTargetPoints.Length
            && repositionTargetPoints[_currentPiecePosition] is { } spot)
        {
            repositionTarget.anchoredPosition = spot.anchoredPosition;
        }
    }
}
