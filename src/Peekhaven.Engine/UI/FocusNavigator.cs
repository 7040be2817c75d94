using System.Numerics;
using Peekhaven.Engine.Input;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Engine.UI;

/// <summary>
/// Keyboard and pad focus over the interface. The focused control is the event system's selected object;
/// the controls that can take focus are the active, interactable selectables under <see cref="scope"/>
/// (the screen on top: the game sets it). Tab / Shift+Tab walk them in reading order (rows from the top,
/// left to right within a row), the arrow keys and the D-pad move to the nearest one in that direction,
/// Enter, Space and the pad's A press it. The first navigation key only shows where the focus is. A ring
/// (<see cref="ring"/>) is drawn around the focused control while the keyboard or a pad was used last.
/// </summary>
public sealed class FocusNavigator : Component
{
    private static readonly List<FocusNavigator> Navigators = new();

    [NonSerialized]
    private readonly List<Selectable> _candidates = new();
    [NonSerialized]
    private readonly Vector3[] _corners = new Vector3[4];
    [NonSerialized]
    private SceneObject? _scope;

    /// <summary>Drawn around the focused control; the navigator moves, sizes and shows it.</summary>
    public RectTransform? ring;

    /// <summary>How far the ring stands off the control's edge, in screen pixels at scale 1.</summary>
    public float ringPadding = 16f;

    /// <summary>The control focused when a screen opens or the focus is lost, if it can take focus.</summary>
    public Selectable? preferred;

    public static FocusNavigator? current => Navigators.Count > 0 ? Navigators[^1] : null;

    /// <summary>Where focus may go; null turns navigation off (play, where the keys mean something else).</summary>
    public SceneObject? scope
    {
        get => _scope;
        set
        {
            if (ReferenceEquals(_scope, value))
            {
                return;
            }

            _scope = value;
            preferred = null;
            var selected = focused;
            if (selected != null && (value == null || !IsUnder(selected.sceneObject, value)))
            {
                EventSystem.current?.SetSelectedGameObject(null);
            }
        }
    }

    /// <summary>The focused control, when it is still one that can take focus.</summary>
    public Selectable? focused
    {
        get
        {
            var obj = EventSystem.current?.currentSelectedGameObject;
            var s = obj?.GetComponent<Selectable>();
            return s != null && CanFocus(s) ? s : null;
        }
    }

    /// <summary>True while the ring should show: something is focused and the pointer was not used last.</summary>
    public bool ringShown => _scope != null && focused != null && InputState.lastDevice != InputDevice.Pointer;

    protected override void OnEnable()
    {
        Navigators.Remove(this);
        Navigators.Add(this);
    }

    protected override void OnDisable()
    {
        Navigators.Remove(this);
        ring?.sceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_scope == null || !_scope.activeInHierarchy)
        {
            return;
        }

        var shift = InputState.GetKey(KeyCode.LeftShift) || InputState.GetKey(KeyCode.RightShift);
        if (InputState.GetKeyDown(KeyCode.Tab))
        {
            Next(shift ? -1 : 1);
        }
        else if (InputState.GetKeyDown(KeyCode.UpArrow) || InputState.GetPadButtonDown(PadButton.DpadUp))
        {
            Move(Vector2.UnitY);
        }
        else if (InputState.GetKeyDown(KeyCode.DownArrow) || InputState.GetPadButtonDown(PadButton.DpadDown))
        {
            Move(-Vector2.UnitY);
        }
        else if (InputState.GetKeyDown(KeyCode.LeftArrow) || InputState.GetPadButtonDown(PadButton.DpadLeft))
        {
            Move(-Vector2.UnitX);
        }
        else if (InputState.GetKeyDown(KeyCode.RightArrow) || InputState.GetPadButtonDown(PadButton.DpadRight))
        {
            Move(Vector2.UnitX);
        }
        else if (InputState.GetKeyDown(KeyCode.Return) || InputState.GetKeyDown(KeyCode.KeypadEnter)
                 || InputState.GetKeyDown(KeyCode.Space) || InputState.GetPadButtonDown(PadButton.A))
        {
            Submit();
        }
    }

    protected override void LateUpdate() => PlaceRing();

    /// <summary>The next (+1) or previous (−1) control in reading order, wrapping; true when the focus moved or appeared.</summary>
    public bool Next(int step)
    {
        if (!Collect())
        {
            return false;
        }

        SortReadingOrder();
        var at = focused is { } f ? _candidates.IndexOf(f) : -1;
        if (at < 0)
        {
            return Focus(First());
        }

        var n = _candidates.Count;
        return Focus(_candidates[(((at + step) % n) + n) % n]);
    }

    /// <summary>The nearest control whose centre lies in the direction (screen, y up); true when the focus moved or appeared.</summary>
    public bool Move(Vector2 direction)
    {
        if (!Collect())
        {
            return false;
        }

        var from = focused;
        if (from == null)
        {
            SortReadingOrder();
            return Focus(First());
        }

        var origin = Centre(from);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in _candidates)
        {
            if (ReferenceEquals(s, from))
            {
                continue;
            }

            var d = Centre(s) - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }

            // Straight ahead beats a nearer control off to the side.
            var across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            var score = along + (across * 2f);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        return best != null && Focus(best);
    }

    /// <summary>Presses the focused control as a click would; true when there was one.</summary>
    public bool Submit()
    {
        var f = focused;
        switch (f)
        {
            case Button b:
                b.Press();
                return true;
            case Toggle t:
                t.isOn = !t.isOn;
                return true;
            case null:
                Next(1);
                return false;
            default:
                return false;
        }
    }

    /// <summary>Focuses a control (null clears the focus) and brings it into its scroll view.</summary>
    public bool Focus(Selectable? selectable)
    {
        if (EventSystem.current is not { } es)
        {
            return false;
        }

        es.SetSelectedGameObject(selectable?.sceneObject);
        if (selectable != null)
        {
            ScrollIntoView(selectable);
        }

        return selectable != null;
    }

    /// <summary>The controls that can take focus now, in no particular order (a copy).</summary>
    public List<Selectable> Candidates()
    {
        Collect();
        return new List<Selectable>(_candidates);
    }

    private Selectable? First()
    {
        if (preferred != null && CanFocus(preferred))
        {
            return preferred;
        }

        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    private bool Collect()
    {
        _candidates.Clear();
        if (_scope == null || !_scope.activeInHierarchy)
        {
            return false;
        }

        foreach (var s in _scope.GetComponentsInChildren<Selectable>())
        {
            if (CanFocus(s))
            {
                _candidates.Add(s);
            }
        }

        return _candidates.Count > 0;
    }

    private bool CanFocus(Selectable s) =>
        s.isActiveAndEnabled && s.IsInteractable() && s.transform is RectTransform && (_scope == null || IsUnder(s.sceneObject, _scope));

    // Rows from the top of the screen, left to right in each; controls whose centres sit within half a
    // height of each other share a row.
    private void SortReadingOrder()
    {
        _candidates.Sort((a, b) =>
        {
            var ca = Centre(a);
            var cb = Centre(b);
            var rowTolerance = MathF.Min(Size(a).Y, Size(b).Y) * 0.5f;
            if (MathF.Abs(ca.Y - cb.Y) > rowTolerance)
            {
                return cb.Y.CompareTo(ca.Y);
            }

            return ca.X.CompareTo(cb.X);
        });
    }

    private Vector2 Centre(Selectable s)
    {
        ((RectTransform)s.transform).GetWorldCorners(_corners);
        return new Vector2(_corners[0].X + _corners[2].X, _corners[0].Y + _corners[2].Y) * 0.5f;
    }

    private Vector2 Size(Selectable s)
    {
        ((RectTransform)s.transform).GetWorldCorners(_corners);
        return new Vector2(MathF.Abs(_corners[2].X - _corners[0].X), MathF.Abs(_corners[2].Y - _corners[0].Y));
    }

    // A focused control in a scroll view's content is scrolled into its viewport.
    private void ScrollIntoView(Selectable s)
    {
        var scroll = s.GetComponentInParent<ScrollRect>();
        if (scroll?.content == null || scroll.viewRect == null || ReferenceEquals(scroll.sceneObject, s.sceneObject))
        {
            return;
        }

        ((RectTransform)s.transform).GetWorldCorners(_corners);
        var min = new Vector2(MathF.Min(_corners[0].X, _corners[2].X), MathF.Min(_corners[0].Y, _corners[2].Y));
        var max = new Vector2(MathF.Max(_corners[0].X, _corners[2].X), MathF.Max(_corners[0].Y, _corners[2].Y));
        scroll.viewRect.GetWorldCorners(_corners);
        var vmin = new Vector2(MathF.Min(_corners[0].X, _corners[2].X), MathF.Min(_corners[0].Y, _corners[2].Y));
        var vmax = new Vector2(MathF.Max(_corners[0].X, _corners[2].X), MathF.Max(_corners[0].Y, _corners[2].Y));
        var shift = Vector2.Zero;
        if (scroll.horizontal)
        {
            shift.X = min.X < vmin.X ? vmin.X - min.X : max.X > vmax.X ? vmax.X - max.X : 0f;
        }

        if (scroll.vertical)
        {
            shift.Y = min.Y < vmin.Y ? vmin.Y - min.Y : max.Y > vmax.Y ? vmax.Y - max.Y : 0f;
        }

        if (shift == Vector2.Zero)
        {
            return;
        }

        var scale = scroll.content.parent?.lossyScale ?? Vector3.One;
        scroll.StopMovement();
        scroll.content.anchoredPosition += new Vector2(shift.X / MathF.Max(scale.X, 1e-4f), shift.Y / MathF.Max(scale.Y, 1e-4f));
    }

    private void PlaceRing()
    {
        if (ring == null)
        {
            return;
        }

        var f = ringShown ? focused : null;
        if (f == null)
        {
            if (ring.sceneObject.activeSelf)
            {
                ring.sceneObject.SetActive(false);
            }

            return;
        }

        ((RectTransform)f.transform).GetWorldCorners(_corners);
        var min = new Vector2(MathF.Min(_corners[0].X, _corners[2].X), MathF.Min(_corners[0].Y, _corners[2].Y));
        var max = new Vector2(MathF.Max(_corners[0].X, _corners[2].X), MathF.Max(_corners[0].Y, _corners[2].Y));
        var parentScale = ring.parent?.lossyScale ?? Vector3.One;
        var sx = MathF.Max(parentScale.X, 1e-4f);
        var sy = MathF.Max(parentScale.Y, 1e-4f);

        // A slow breath, so the eye finds the ring without it flickering.
        var breath = 1f + (0.25f * MathF.Sin(Time.unscaledTime * 4f));
        var pad = ringPadding * breath;
        ring.position = new Vector3((min + max) * 0.5f, 0f);
        ring.sizeDelta = new Vector2(((max.X - min.X) / sx) + (2f * pad), ((max.Y - min.Y) / sy) + (2f * pad));
        if (!ring.sceneObject.activeSelf)
        {
            ring.sceneObject.SetActive(true);
        }
    }

    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var t = obj.transform; t != null; t = t.parent)
        {
            if (ReferenceEquals(t.sceneObject, root))
            {
                return true;
            }
        }

        return false;
    }

    internal static void ResetAll() => Navigators.Clear();
}
