/*
 * Keeps a current menu, a stack of menus covered by pushes, and a queue of pushes waiting their
 * turn. SetCurrentMenu replaces the current menu without touching the stack. PushMenu covers it,
 * and PopMenu animates the top out, gives input back to the menu beneath and starts the next
 * waiting push. The animations run as coroutines, and during a swap or push _currentMenu stays
 * null until the new menu's AnimateIn has ended.
 */
using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Menus;

/// <summary>
/// One scene's menu on screen and the stack beneath it: swaps, pushes (with a queue of pushes waiting
/// behind an open one) and pops, animating menus in and out and deciding which one takes input.
/// </summary>
public sealed class UIMenuController : Component
{
    public UIMenu? initialMenu;

    private readonly List<UIMenu> _menuStack = new();
    /// <summary>
    /// Taken from the front, so the push that has waited longest opens first.
    /// </summary>
    private readonly List<PendingMenu> _pendingPushStack = new();
    private UIMenu? _currentMenu;
    /// <summary>
    /// Raised when a push starts, not when its menu has arrived, so another push can queue behind
    /// one that is still animating in.
    /// </summary>
    private int _pushCount;

    public UIMenu? currentMenu => _currentMenu;

    public IReadOnlyList<UIMenu> menuStack => _menuStack;

    public IReadOnlyList<PendingMenu> pendingPushStack => _pendingPushStack;

    public int pushCount => _pushCount;

    protected override void Start() => SetCurrentMenu(initialMenu, null);

    public void SetCurrentMenu(UIMenu? menu, Action? completion)
    {
        // The completion is not invoked in this case.
        if (menu == _currentMenu)
        {
            return;
        }

        if (_currentMenu != null)
        {
            ClearSelection();
            StartRoutine(SwapRoutine(_currentMenu, menu, completion));
            // Cleared straight away; SwapRoutine holds its own reference to the menu that is
            // leaving.
            _currentMenu = null;
        }
        else if (menu != null)
        {
            StartRoutine(AnimateMenuInRoutine(menu, completion));
        }
    }

    public void PushMenu(UIMenu? menu, Action? completion, bool addToPending)
    {
        if (menu == _currentMenu)
        {
            return;
        }

        // With one push open, a second with addToPending waits for a pop; without the flag it goes
        // on top immediately.
        if (_pushCount > 0 && addToPending && menu != null)
        {
            _pendingPushStack.Add(new PendingMenu(menu, completion));
            return;
        }

        _pushCount++;
        if (_currentMenu != null)
        {
            _menuStack.Add(_currentMenu);
            // The covered menu stays active and loses only its input, so a pop can hand control
            // back without an entrance.
            _currentMenu.DisableControls();
            ClearSelection();
            _currentMenu = null;
        }

        if (menu != null)
        {
            StartRoutine(AnimateMenuInRoutine(menu, completion));
        }
    }

    public void PopMenu(Action? completion)
    {
        // Balances one earlier PushMenu, and drops before the top menu has animated out.
        _pushCount--;
        StartRoutine(PopRoutine(completion));
    }

    public IEnumerator AnimateMenuInRoutine(UIMenu menu, Action? completion)
    {
        menu.sceneObject.SetActive(true);
        menu.SetMenuController(this);
        menu.DisableControls();
        // Layout is brought up to date after activation, because AnimateIn may read canvas and
        // element widths.
        Canvas.UpdateAllCanvases();
        yield return menu.AnimateIn();
        // Set before the completion runs, so that a completion which pushes a popup, as
        // MenuController.DailyReward can, finds this menu and stacks it.
        _currentMenu = menu;
        menu.EnableControls();
        completion?.Invoke();
    }

    public IEnumerator AnimateMenuOutRoutine(UIMenu menu, Action? completion)
    {
        menu.DisableControls();
        yield return menu.AnimateOut();
        // The link is kept until AnimateOut has ended, so the leaving menu can still use it.
        menu.SetMenuController(null);
        menu.sceneObject.SetActive(false);
        completion?.Invoke();
    }

    private IEnumerator SwapRoutine(UIMenu old, UIMenu? menu, Action? completion)
    {
        yield return AnimateMenuOutRoutine(old, null);
        if (menu != null)
        {
            yield return AnimateMenuInRoutine(menu, completion);
        }
    }

    private IEnumerator PopRoutine(Action? completion)
    {
        if (_currentMenu != null)
        {
            var top = _currentMenu;
            Log.Info("Pop Menu " + top.name);
            ClearSelection();
            yield return AnimateMenuOutRoutine(top, null);
            // Another routine may have set a new current menu during the exit; that one must not
            // be cleared.
            if (_currentMenu == top)
            {
                _currentMenu = null;
            }
        }
        else
        {
            Log.Info("Pop Menu Null");
        }

        Log.Info("Menu Stack Count " + _menuStack.Count);
        if (_menuStack.Count > 0)
        {
            var beneath = _menuStack[^1];
            _currentMenu = beneath;
            Log.Info("Menu Stack Count " + beneath.name);
            beneath.EnableControls();
            _menuStack.RemoveAt(_menuStack.Count - 1);
        }

        // Runs before the queue is served, so it sees the uncovered menu as current.
        completion?.Invoke();
        if (_pendingPushStack.Count > 0)
        {
            var next = _pendingPushStack[0];
            _pendingPushStack.RemoveAt(0);
            // This push has had its wait; with addToPending true it would go back into the queue
            // if another push were still open.
            PushMenu(next.menu, next.completion, addToPending: false);
        }
    }

    private static void ClearSelection() => EventSystem.current?.SetSelectedGameObject(null);
}
