using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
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
}
