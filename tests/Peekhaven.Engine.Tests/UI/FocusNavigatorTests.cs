/*
 * Checks keyboard and gamepad focus: which control a key moves to, what pressing it does, when the
 * focus ring shows, and that a focused control is scrolled into view. The constructor builds a
 * navigator, a hidden ring and a full screen menu, and the tests put buttons into that menu. A
 * test hands the menu to the navigator as its scope and steps the host before it sends keys. Key
 * and the pad calls feed scripted input, Focused() reads the selection from the event system, and
 * _pressed collects the names of clicked buttons.
 */
using System.Numerics;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Engine.Tests.UI;

public class FocusNavigatorTests : UiTest
{
    private readonly FocusNavigator _nav;
    private readonly RectTransform _ring;
    private readonly RectTransform _menu;
    private readonly List<string> _pressed = new();

    /// <summary>
    /// The test runner creates a new instance for each test case, so the navigator, the ring and
    /// the list of presses start fresh.
    /// </summary>
    public FocusNavigatorTests()
    {
        _ring = Box(Root, "Ring", Vector2.Zero, new Vector2(10, 10));
        // The ring starts hidden, so a test that finds it active knows that the navigator turned
        // it on.
        _ring.sceneObject.SetActive(false);
        _nav = new SceneObject("Focus").AddComponent<FocusNavigator>();
        _nav.ring = _ring;
        _menu = Box(Root, "Menu", new Vector2(640, 360), new Vector2(1280, 720));
    }

    // A 2×2 grid (top row: A B, bottom row: C D) and a wide button below (E).
    private Dictionary<string, Button> Grid()
    {
        var buttons = new Dictionary<string, Button>();
        // The buttons are created in the order B, A, D, C on purpose: reading order then has to
        // come from their positions, since creation order would give a different result.
        foreach (var (name, at) in new[] { ("B", new Vector2(900, 500)), ("A", new Vector2(400, 500)), ("D", new Vector2(900, 300)), ("C", new Vector2(400, 300)) })
        {
            buttons[name] = Button(name, at, new Vector2(200, 100));
        }

        buttons["E"] = Button("E", new Vector2(600, 120), new Vector2(700, 100));
        return buttons;
    }

    private Button Button(string name, Vector2 at, Vector2 size)
    {
        // Takes a screen position and turns it into one measured from the menu's lower left
        // corner, which is what Box expects. The menu is centred on (640, 360) with half its size
        // also (640, 360), so the two terms cancel and (400, 500) stays (400, 500).
        var rt = Box(_menu, name, at - new Vector2(640, 360) + (_menu.sizeDelta * 0.5f), size);
        With<Image>(rt);
        var b = With<Button>(rt);
        b.onClick.AddListener(() => _pressed.Add(name));
        return b;
    }

    private string Focused() => Events.currentSelectedGameObject?.name ?? "none";

    /// <summary>
    /// Sends one full key press. Shift goes down before the key and comes up only after the key has
    /// been released, so the navigator sees it held for the whole press.
    /// </summary>
    private void Key(KeyCode key, bool shift = false)
    {
        if (shift)
        {
            Script.KeyDown(KeyCode.LeftShift);
        }

        Script.TapKey(key);
        Host.Step();
        Host.Step(); // up again, so the next tap is a new press
        if (shift)
        {
            Script.KeyUp(KeyCode.LeftShift);
            Host.Step();
        }
    }

    [Fact]
    public void Tab_walks_reading_order_and_wraps_both_ways_and_the_first_key_only_shows_the_focus()
    {
        Grid();
        _nav.scope = _menu.sceneObject;
        Host.Step();

        var seen = new List<string>();
        // Six presses for five buttons: the first lands on A instead of moving past it, and the
        // sixth wraps from E back to A.
        for (var i = 0; i < 6; i++)
        {
            Key(KeyCode.Tab);
            seen.Add(Focused());
        }

        Assert.Equal(new[] { "A", "B", "C", "D", "E", "A" }, seen);
        Key(KeyCode.Tab, shift: true);
        Assert.Equal("E", Focused());
        Assert.Empty(_pressed);
    }

    /// <summary>
    /// E is centred on x = 600, with C 200 units to its left and D 300 to its right, so going up
    /// from E picks C.
    /// </summary>
    [Theory]
    [InlineData("A", KeyCode.RightArrow, "B")]
    [InlineData("A", KeyCode.DownArrow, "C")]
    [InlineData("D", KeyCode.LeftArrow, "C")]
    [InlineData("D", KeyCode.UpArrow, "B")]
    [InlineData("C", KeyCode.DownArrow, "E")]
    [InlineData("E", KeyCode.UpArrow, "C")] // both lie ahead; the one nearer its centre line wins
    [InlineData("A", KeyCode.LeftArrow, "A")] // nothing further left: the focus stays
    public void Arrows_move_to_the_nearest_control_in_their_direction(string from, KeyCode key, string to)
    {
        var grid = Grid();
        _nav.scope = _menu.sceneObject;
        Host.Step();
        // Sets the starting focus directly, so the one key press that follows already moves it
        // instead of only showing it.
        _nav.Focus(grid[from]);
        Key(key);
        Assert.Equal(to, Focused());
    }

    [Fact]
    public void Enter_space_and_pad_A_press_the_focused_button_and_skip_what_cannot_take_focus()
    {
        var grid = Grid();
        // One button is disabled and another is inactive, which covers both ways of dropping out.
        // The tab order shrinks to A, D, E, so the second Tab reaches D.
        grid["B"].interactable = false;
        grid["C"].sceneObject.SetActive(false);
        _nav.scope = _menu.sceneObject;
        Host.Step();

        Key(KeyCode.Tab);
        Key(KeyCode.Tab);
        Assert.Equal("D", Focused());
        Key(KeyCode.Return);
        Key(KeyCode.Space);
        Script.TapPadButton(PadButton.A);
        // One step takes the pad button's press and the next its release, the same as Key does for
        // keys.
        Host.Step();
        Host.Step();
        Assert.Equal(new[] { "D", "D", "D" }, _pressed);

        Script.TapPadButton(PadButton.DpadDown);
        Host.Step();
        Assert.Equal("E", Focused());
    }

    [Fact]
    public void The_ring_surrounds_the_focus_while_keys_were_used_last_and_hides_for_the_mouse_or_without_a_scope()
    {
        var grid = Grid();
        _nav.scope = _menu.sceneObject;
        // Setting a preferred control alone neither focuses it nor shows the ring; that waits for
        // the first key.
        _nav.preferred = grid["D"];
        Host.Step();
        Assert.False(_ring.sceneObject.activeSelf);

        Key(KeyCode.DownArrow);
        Assert.Equal("D", Focused()); // the preferred control, not the first
        Assert.True(_ring.sceneObject.activeSelf);
        var c = _ring.position;
        Assert.Equal(900f, c.X, 1);
        Assert.Equal(300f, c.Y, 1);
        // D is 200 units wide, and the ring may stand out by 10 to 60 units in total.
        Assert.InRange(_ring.sizeDelta.X, 200f + 10f, 200f + 60f);

        Move(InputState.MouseLeftId, new Vector2(50, 50));
        Host.Step();
        Assert.Equal(InputDevice.Pointer, InputState.lastDevice);
        Assert.False(_ring.sceneObject.activeSelf);

        Key(KeyCode.Tab);
        Assert.True(_ring.sceneObject.activeSelf);
        // Without a scope the selection is cleared and the ring hidden, and a later Tab finds
        // nothing to focus.
        _nav.scope = null;
        Host.Step();
        Assert.Equal("none", Focused());
        Assert.False(_ring.sceneObject.activeSelf);
        Key(KeyCode.Tab);
        Assert.Equal("none", Focused());
    }

    [Fact]
    public void Focusing_a_control_outside_its_scroll_view_scrolls_it_in()
    {
        var view = Box(_menu, "View", new Vector2(640, 360), new Vector2(400, 200));
        With<Image>(view);
        With<RectMask>(view);
        var scroll = With<ScrollRect>(view);
        scroll.horizontal = false;
        var content = new SceneObject("Content", true).rectTransform!;
        content.SetParent(view, false);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 1000);
        scroll.content = content;
        var items = new List<Button>();
        for (var i = 0; i < 8; i++)
        {
            var rt = Box(content, "Item" + i, Vector2.Zero, new Vector2(380, 100));
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
            // Items are 100 tall and placed every 120 units. Item 5 spans 610 to 710 below the
            // content's top, far outside the 200 units the view shows at first, so the content has
            // to move up by 510 to 610 to show it whole.
            rt.anchoredPosition = new Vector2(0, -60 - (i * 120));
            With<Image>(rt);
            items.Add(With<Button>(rt));
        }

        _nav.scope = _menu.sceneObject;
        Host.Step();
        _nav.Focus(items[5]);
        var corners = new Vector3[4];
        ((RectTransform)items[5].transform).GetWorldCorners(corners);
        view.GetWorldCorners(new Vector3[4]);
        // The view spans 260 to 460 on screen. Corner 0 is the item's lower left and corner 2 its
        // upper right, so the two checks together hold the whole item inside, with half a unit of
        // tolerance. No step comes after Focus, so the scroll has to take effect at once.
        Assert.InRange(corners[0].Y, 260f - 0.5f, 460f);
        Assert.InRange(corners[2].Y, 260f, 460f + 0.5f);
        Assert.True(content.anchoredPosition.Y > 400f);
    }
}
