using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Presentation.Kit;
using Peekhaven.Scenes;

namespace Peekhaven.Inputs;

/// <summary>The home menu's way out on the desktop: the record is saved, then the window closes as its close box would.</summary>
public static class QuitButton
{
    public const string HolderName = "Quit";
    public const string ButtonName = "Quit Button";

    /// <summary>Phones leave a game from the system, so there is no button there.</summary>
    public static bool wanted => !OperatingSystem.IsAndroid() && !OperatingSystem.IsIOS();

    /// <summary>Pinned to the home menu's bottom-left corner (the platform's profile button has the top-left); null where the platform has no use for it.</summary>
    public static (RectTransform holder, RectTransform button)? Build(RectTransform homeRoot, MenuButtons.Sounds sounds)
    {
        if (!wanted)
        {
            return null;
        }

        var holder = UiKit.Anchored(homeRoot, HolderName, new Vector2(0, 0), new Vector2(30, 33), new Vector2(230, 96));
        holder.pivot = new Vector2(0, 0);
        var parts = UiKit.PushButton(holder, ButtonName, new Vector2(230, 96), Skin.Panel, "Light/Quit", Skin.Region("icon_close"), 33,
            MenuButtons.CaptionColor(Skin.Panel));
        var button = MenuButtons.Home(parts, Quit, sounds);
        var rt = button.rectTransform!;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 0);
        rt.anchoredPosition = Vector2.Zero;
        return (holder, rt);
    }

    public static void Quit()
    {
        if (SaveManager.instanceExists)
        {
            SaveManager.instance.Save();
        }

        Application.Quit();
    }
}
