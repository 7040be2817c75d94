using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Inputs;

/// <summary>
/// A dialog over a screen that holds the keys while it is open: the focus stays inside it and Esc (or B)
/// presses its close button instead of leaving the screen under it.
/// </summary>
public sealed class ModalDialog : Component
{
    // The open ones, newest last; kept here so the per-frame look-up walks no hierarchy.
    private static readonly List<ModalDialog> Open = new();

    public Button? closeButton;

    protected override void OnEnable()
    {
        Open.Remove(this);
        Open.Add(this);
    }

    protected override void OnDisable() => Open.Remove(this);

    /// <summary>The newest open dialog inside <paramref name="screen"/>, or null.</summary>
    public static ModalDialog? Top(SceneObject? screen)
    {
        if (screen == null)
        {
            return null;
        }

        for (var i = Open.Count - 1; i >= 0; i--)
        {
            var d = Open[i];
            if (d.sceneObject.activeInHierarchy && IsUnder(d.transform, screen.transform))
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>Closes the newest open dialog inside <paramref name="screen"/>; false when none is open.</summary>
    public static bool CloseTop(SceneObject? screen)
    {
        var d = Top(screen);
        if (d?.closeButton == null || !d.closeButton.IsInteractable())
        {
            return d != null;
        }

        d.closeButton.Press();
        return true;
    }

    private static bool IsUnder(Transform? t, Transform root)
    {
        for (; t != null; t = t.parent)
        {
            if (ReferenceEquals(t, root))
            {
                return true;
            }
        }

        return false;
    }
}
