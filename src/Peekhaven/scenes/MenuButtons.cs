using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using System.Numerics;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>The menu scene's push buttons that can be switched off: they click when pressed and shake with the error sound while disabled.</summary>
public static class MenuButtons
{
    public sealed record Sounds(AudioSource error, AudioSource click);

    /// <summary>Captions on the panel skin are ink; on the coloured skins, cream.</summary>
    public static Color CaptionColor(string skin) => skin == Skin.Panel ? Theme.Ink : Theme.Cream;

    public static HomeButton Home(KitButton parts, Action onClick, Sounds sounds) => Home<HomeButton>(parts, onClick, sounds);

    public static T Home<T>(KitButton parts, Action onClick, Sounds sounds)
        where T : HomeButton
    {
        var push = parts.push!;
        push.onClick.AddListener(sounds.click.Play);
        push.onClick.AddListener(onClick);

        var home = parts.rect.sceneObject.AddComponent<T>()!;
        home.button = push;
        home.disabledShakeTarget = parts.container;
        home.enabledButtonSprite = push.normalSprite;
        home.disabledButtonSprite = Resources.Load<Sprite>(Skin.Panel);
        home.enabledTextColor = push.text?.color ?? Theme.Ink;
        home.disabledTextColor = Theme.Muted;
        home.errorSound = sounds.error;
        return home;
    }

    /// <summary>The back button in a full-screen menu's top-left corner.</summary>
    public static KitButton CornerBack(RectTransform root, string name, Action onClick, Sounds sounds)
    {
        var back = UiKit.PushButton(root, name, new Vector2(144, 126), Skin.Panel, null, Skin.Region("icon_back"), 0, Theme.Ink);
        Home(back, onClick, sounds);
        back.rect.anchorMin = back.rect.anchorMax = new Vector2(0, 1);
        back.rect.anchoredPosition = new Vector2(105, -93);
        return back;
    }

    /// <summary>A centred vertical list under the title, <paramref name="width"/> wide: its masked view, scroll rect and content.</summary>
    public static (RectTransform view, ScrollRect scroll, RectTransform content) List(RectTransform root, string name, float width)
    {
        var view = UiKit.Rect(root, name, new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        view.sizeDelta = new Vector2(width, -183);
        view.anchoredPosition = new Vector2(0, -168);
        UiKit.Fill(view, Color.clear);
        view.sceneObject.AddComponent<RectMask>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>()!;
        scroll.horizontal = false;
        scroll.movementType = ScrollMovementType.Elastic;
        var content = UiKit.Rect(view, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        scroll.content = content;
        return (view, scroll, content);
    }
}
