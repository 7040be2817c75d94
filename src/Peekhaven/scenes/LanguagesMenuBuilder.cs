/*
 * Builds the languages screen as a scrolling list with one button for each entry in
 * LocalizationManager.languages, in that order. Build places the buttons by index, gives each
 * LanguageButton its code and the sprites for its normal and selected looks, and sizes the scroll
 * content to suit the count. The LanguagesMenu component receives the buttons, title and scroll
 * view at the end.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>The languages screen: one button per language the game ships, each named in its own language.</summary>
public static class LanguagesMenuBuilder
{
    public const string LanguagesName = "Languages Menu";
    public const string ButtonPrefix = "Language ";
    public const string BackButtonName = "Back Button";
    public const float ButtonHeight = 96f;
    public const float ButtonGap = 21f;

    public static readonly Color Backdrop = Color.FromHex("D8E4EE");

    public static LanguagesMenu Build(RectTransform canvas, MenuButtons.Sounds sounds)
    {
        var root = UiKit.Stretch(canvas, LanguagesName);
        root.sceneObject.AddComponent<FadeGroup>();
        var menu = root.sceneObject.AddComponent<LanguagesMenu>()!;

        var titleRt = UiKit.Anchored(root, "Title", new Vector2(0.5f, 1), new Vector2(0, -93), new Vector2(780, 120));
        var title = UiKit.TermLabel(titleRt, "Light/Languages", 84, Theme.Ink, bold: true);

        var back = MenuButtons.CornerBack(root, BackButtonName, menu.Back, sounds);
        var (_, scroll, content) = MenuButtons.List(root, "Language List", 600);

        var normal = Resources.Load<Sprite>(Skin.Panel);
        var normalDown = Resources.Load<Sprite>(Skin.Pressed(Skin.Panel));
        var selected = Resources.Load<Sprite>(Skin.ButtonGreen);
        var selectedDown = Resources.Load<Sprite>(Skin.Pressed(Skin.ButtonGreen));
        var buttons = new List<LanguageButton>();
        var languages = LocalizationManager.languages;
        for (var i = 0; i < languages.Count; i++)
        {
            var language = languages[i];
            // Counts down from the top of the content: half a button plus a margin of 12, then 117
            // for each earlier entry. The first centre is at -60, the second at -177.
            var holder = UiKit.Anchored(content, ButtonPrefix + language.code, new Vector2(0.5f, 1),
                new Vector2(0, -(ButtonHeight / 2f) - 12f - (i * (ButtonHeight + ButtonGap))), new Vector2(540, ButtonHeight));
            var parts = UiKit.PushButton(holder, "Button", new Vector2(540, ButtonHeight), Skin.Panel, string.Empty, null, 42, Theme.Ink);
            // Set as plain text, so a language keeps its own name whichever one is active; name
            // stands in when nativeName is null.
            parts.caption!.text = language.nativeName ?? language.name;
            // Adds the sound and nothing more; LanguageButton gets the code and this same push
            // button below.
            parts.push!.onClick.AddListener(sounds.click.Play);

            var b = holder.sceneObject.AddComponent<LanguageButton>()!;
            b.languageCode = language.code;
            b.button = parts.push;
            b.normalButtonSprite = normal;
            b.normalDownButtonSprite = normalDown;
            b.selectedButtonSprite = selected;
            b.selectedDownButtonSprite = selectedDown;
            buttons.Add(b);
        }

        // Has to grow by the same step as the positions above. Three languages give 381 while the
        // last button ends at 342, so 39 stay free below it, as they do for any count above zero.
        content.sizeDelta = new Vector2(0, (languages.Count * (ButtonHeight + ButtonGap)) + 30);

        menu.backgroundColor = Backdrop;
        menu.canvas = root;
        menu.popElements = new RectTransform?[] { titleRt, back.rect };
        menu.swishOvershoot = HomeMenuBuilder.SwishOvershoot;
        menu.popOvershoot = HomeMenuBuilder.PopOvershoot;
        menu.title = title;
        menu.scrollView = scroll;
        menu.languageButtons = buttons.ToArray();
        return menu;
    }
}
