/*
 * Creates the input canvas and one "Input" object, then wires the components on it to each other
 * and to the scene's menus. Both entry points go through Build, which makes the focus ring,
 * navigator, menu keys and hint strips. ForMenus then registers popups, while ForGame adds the
 * play keys and links the game's controllers. Strips start hidden, and InputHints switches them
 * each frame by device and by whether a menu is up.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Inputs;

/// <summary>
/// Keys and pads for a scene: the focus navigator with its ring, the menu keys, in the game scene the play
/// keys, and the hint layer, on a canvas of their own above everything else.
/// </summary>
public static class InputLayerBuilder
{
    public const string Sheet = "ui/input#";
    public const string FocusRing = Sheet + "focus_ring";
    public const int SortingOrder = 900;
    public const float HintIcon = 54f;
    public const float HintText = 27f;

    /// <summary>
    /// What was built, for the caller to wire further; playKeys is null in the menu scene.
    /// </summary>
    public sealed record Layer(FocusNavigator navigator, MenuKeys menuKeys, PlayKeys? playKeys, InputHints hints);

    /// <summary>The menu scene: the stack's menus and the popups shown beside it.</summary>
    public static Layer ForMenus(UIMenuController stack, params SceneObject?[] popups)
    {
        // With no game controller, Build makes no play strips, and InputHints skips the ones left
        // null.
        var layer = Build(stack, null);
        foreach (var p in popups)
        {
            if (p != null)
            {
                // MenuKeys searches this list from the end, so of two active popups the later
                // argument gets the keys.
                layer.menuKeys.popups.Add(p);
            }
        }

        return layer;
    }

    /// <summary>The game scene: menus over play, and play itself; cards that come up over play join <see cref="MenuKeys.popups"/>.</summary>
    public static Layer ForGame(GameController controller, GameMenuController menus)
    {
        var layer = Build(menus.menuController!, menus);
        // PlayKeys reads popupShown through this link and stops play input while a popup is up.
        menus.keys = layer.menuKeys;
        var play = layer.menuKeys.sceneObject.AddComponent<PlayKeys>()!;
        play.game = controller;
        play.menus = menus;
        layer.hints.game = controller;
        // The copy carries the play keys; the layer from Build still has null there.
        return layer with { playKeys = play };
    }

    private static Layer Build(UIMenuController stack, GameMenuController? game)
    {
        var canvas = UiKit.Canvas("Input Canvas", SortingOrder, CanvasMatch.Height);
        var root = canvas.rectTransform!;

        var ring = UiKit.Centered(root, "Focus Ring", Vector2.Zero, new Vector2(100, 100));
        UiKit.Picture(ring, FocusRing, sliced: true);
        ring.sceneObject.SetActive(false);

        var obj = new SceneObject("Input");
        var navigator = obj.AddComponent<FocusNavigator>()!;
        navigator.ring = ring;
        var keys = obj.AddComponent<MenuKeys>()!;
        keys.menus = stack;
        keys.navigator = navigator;
        keys.game = game;

        var hints = obj.AddComponent<InputHints>()!;
        hints.keys = keys;
        hints.padMenu = Strip(root, "Pad Menu Hints", new Vector2(0, 0), new Vector2(30, 30), horizontal: true,
            ("pad_a", "Light/HintSelect"), ("pad_b", "Light/Back"));
        if (game != null)
        {
            // Down the left edge, under the coin counter and clear of the target bar.
            hints.padPlay = Strip(root, "Pad Play Hints", new Vector2(0, 1), new Vector2(30, -150), horizontal: false,
                ("pad_ls", "Light/HintMove"), ("pad_rt", "Light/HintZoom"), ("pad_rb", "Light/HintTarget"), ("pad_start", "Light/Pause"));
            hints.mousePlay = Strip(root, "Mouse Play Hints", new Vector2(0, 1), new Vector2(30, -150), horizontal: false,
                ("mouse_drag", "Light/HintMove"), ("mouse_wheel", "Light/HintZoom"));
        }

        return new Layer(navigator, keys, null, hints);
    }

    private static SceneObject Strip(RectTransform root, string name, Vector2 corner, Vector2 at, bool horizontal, params (string Icon, string Term)[] items)
    {
        const float itemWidth = 300f;
        // A 54-unit icon plus 12 makes rows of 66, so two items side by side take 600 by 66 and
        // four stacked take 300 by 264.
        var rowHeight = HintIcon + 12f;
        var size = horizontal ? new Vector2(itemWidth * items.Length, rowHeight) : new Vector2(itemWidth, rowHeight * items.Length);
        var strip = UiKit.Anchored(root, name, corner, at, size);
        // The pivot moves to the same corner before the position is set, so the offset runs from
        // corner to corner rather than from the strip's middle.
        strip.pivot = corner;
        strip.anchoredPosition = at;
        var backing = UiKit.Picture(UiKit.Stretch(strip, "Backing", -10f), Skin.Panel, sliced: true);
        backing.color = new Color(1f, 1f, 1f, 0.85f);
        for (var i = 0; i < items.Length; i++)
        {
            var (icon, term) = items[i];
            // Positions are cell centres: the second cell sits at x = 450 in a row, or at y = −99
            // in a column, where y runs downward as negative.
            var cell = horizontal
                ? UiKit.Anchored(strip, term, new Vector2(0, 0.5f), new Vector2((i * itemWidth) + (itemWidth * 0.5f), 0), new Vector2(itemWidth, rowHeight))
                : UiKit.Anchored(strip, term, new Vector2(0.5f, 1), new Vector2(0, -(i * rowHeight) - (rowHeight * 0.5f)), new Vector2(itemWidth, rowHeight));
            var picture = UiKit.Picture(UiKit.Anchored(cell, "Icon", new Vector2(0, 0.5f), new Vector2(12 + (HintIcon * 0.5f), 0), new Vector2(HintIcon, HintIcon)), Sheet + icon);
            picture.preserveAspect = true;
            var text = UiKit.Stretch(cell, "Text");
            // The icon spans 12 to 66 from the cell's left edge, so text starting at 78 leaves a
            // gap of 12.
            text.offsetMin = new Vector2(HintIcon + 24f, 0);
            text.offsetMax = new Vector2(-8f, 0);
            UiKit.TermLabel(text, term, HintText, Theme.Ink, TextAlignment.MiddleLeft, bold: true);
        }

        strip.sceneObject.SetActive(false);
        return strip.sceneObject;
    }
}
