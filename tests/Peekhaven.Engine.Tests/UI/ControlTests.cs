/*
 * Checks how the stock controls (scroll list, button and toggle) and the event type behave under
 * scripted input. The control tests place objects under Root with Box and With, drive pointer 0
 * through Tap, Press, Move and Release, then read the control's state or what its listeners
 * collected. Host.Step and Host.RunFor let frames pass where layout, coasting or spring-back needs
 * them. Both scroll tests start from List(), while the event test needs no scene objects.
 */
using System.Numerics;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;

namespace Peekhaven.Engine.Tests.UI;

public class ControlTests : UiTest
{
    /// <summary>
    /// Builds a 200×200 window centred on (300, 300), so it spans 200 to 400 on both axes, over
    /// content 1000 units tall, which leaves 800 to scroll. The item fills the top 100 units, so y
    /// = 350 hits it and y = 250 hits only the bare list.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content, Button Item) List()
    {
        var view = Box(Root, "View", new Vector2(300, 300), new Vector2(200, 200));
        With<Image>(view);
        With<RectMask>(view);
        var scroll = With<ScrollRect>(view);
        scroll.horizontal = false;
        var content = new SceneObject("Content", true).rectTransform!;
        content.SetParent(view, false);
        // Anchored and pivoted at the window's top edge, the content has anchoredPosition.Y 0 at
        // the top of the list and a growing Y as it scrolls down.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 1000);
        scroll.content = content;
        var item = Box(content, "Item", new Vector2(100, -50), new Vector2(200, 100));
        item.anchorMin = item.anchorMax = new Vector2(0, 1);
        item.anchoredPosition = new Vector2(100, -50);
        With<Image>(item);
        return (scroll, content, With<Button>(item));
    }

    [Fact]
    public void Scroll_list_drags_coasts_and_reports_its_position_while_taps_still_click_items()
    {
        var (scroll, content, item) = List();
        var clicks = 0;
        item.onClick.AddListener(() => clicks++);
        var values = new List<Vector2>();
        scroll.onValueChanged.AddListener(values.Add);
        Host.Step();
        // Drops whatever the first step reported, so that values holds only changes caused by the
        // pointer.
        values.Clear();

        Tap(0, new Vector2(300, 350));
        Assert.Equal(1, clicks);

        Press(0, new Vector2(300, 250));
        // The first 12 unit move starts the drag without shifting the content; the other nine add
        // up to 108.
        for (var i = 1; i <= 10; i++)
        {
            Move(0, new Vector2(300, 250 + (i * 12)));
        }

        Assert.Equal(120f - 12f, content.anchoredPosition.Y, 1); // the drag begins once past the threshold
        Release(0);
        var atRelease = content.anchoredPosition.Y;
        Assert.True(scroll.velocity.Y > 100f);
        Host.RunFor(0.5f);
        // The pointer is up by now, so only the velocity left from the drag can carry the content
        // on.
        Assert.True(content.anchoredPosition.Y > atRelease + 20f);
        Assert.Equal(0, clicks - 1);
        Assert.NotEmpty(values);
        // The reported Y is 1 at the top and 0 at the bottom: 108 of 800 units gives about 0.87,
        // and coasting lowers it further.
        Assert.InRange(values[^1].Y, 0.5f, 1f - 0.01f);
    }

    [Fact]
    public void Elastic_list_springs_back_from_its_top_edge_on_unscaled_time()
    {
        var (scroll, content, _) = List();
        Time.timeScale = 0f; // a paused game still scrolls its menus
        // Dragging downwards at the top of the list pulls the content below its resting place,
        // hence the negative Y.
        Press(0, new Vector2(300, 300));
        Move(0, new Vector2(300, 250));
        Move(0, new Vector2(300, 200));
        Assert.True(content.anchoredPosition.Y < 0f);
        Assert.True(content.anchoredPosition.Y > -100f); // rubber band: less than the 88 units dragged
        Release(0);
        Host.RunFor(1f);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
        Time.timeScale = 1f;
        _ = scroll;
    }

    [Fact]
    public void Button_tints_while_pressed_and_sprite_swaps()
    {
        var rt = Box(Root, "Btn", new Vector2(100, 100), new Vector2(100, 50));
        var img = With<Image>(rt);
        var button = With<Button>(rt);
        // Without a fade the tint changes at once and can be compared right after the press.
        button.colors.fadeDuration = 0f;
        Host.Step();
        Assert.Equal(Color.white, img.tintColor);
        Press(0, new Vector2(100, 100));
        Assert.Equal(button.colors.pressedColor, img.tintColor);
        Release(0);
        Assert.NotEqual(button.colors.pressedColor, img.tintColor);

        var pressedSprite = Sprite.FromTexture(Texture.white);
        button.transition = Selectable.Transition.SpriteSwap;
        button.spriteState = new SpriteState { pressedSprite = pressedSprite };
        Press(0, new Vector2(100, 100));
        Assert.Same(pressedSprite, img.overrideSprite);
        Release(0);
        Assert.Null(img.overrideSprite);
    }

    [Fact]
    public void Disabled_by_a_fade_group_the_button_greys_out_and_ignores_clicks()
    {
        var rt = Box(Root, "Btn", new Vector2(100, 100), new Vector2(100, 50));
        var img = With<Image>(rt);
        var button = With<Button>(rt);
        button.colors.fadeDuration = 0f;
        // The group sits on the canvas object and button.interactable is never touched, so the
        // disabled state has to reach the button through the hierarchy.
        var group = CanvasObject.AddComponent<FadeGroup>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        group.interactable = false;
        Host.Step();
        Assert.Equal(button.colors.disabledColor, img.tintColor);
        Tap(0, new Vector2(100, 100));
        Assert.Equal(0, clicks);
        group.interactable = true;
        Tap(0, new Vector2(100, 100));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggle_flips_on_click_and_only_notifies_real_changes()
    {
        var rt = Box(Root, "Toggle", new Vector2(100, 100), new Vector2(50, 50));
        With<Image>(rt);
        var toggle = With<Toggle>(rt);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        Tap(0, new Vector2(100, 100));
        Tap(0, new Vector2(100, 100));
        // The silent setter already turns the toggle on, so the assignment below changes nothing
        // and adds no third entry to seen.
        toggle.SetIsOnWithoutNotify(true);
        toggle.isOn = true;
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(toggle.isOn);
    }

    [Fact]
    public void Faulty_listener_does_not_stop_the_others()
    {
        var e = new UIEvent();
        var ran = 0;
        // The throwing listener is added first, so ran reaches 1 only if Invoke carries on after
        // the exception.
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(() => ran++);
        using var capture = Log.Capture();
        e.Invoke();
        Assert.Equal(1, ran);
        Assert.Contains(capture.Errors, m => m.Contains("boom"));
    }
}
