namespace Peekhaven.Engine.UI;

/// <summary>
/// Runs content size fitters (children first) and then layout groups (parents first) under a rect. Canvases
/// do it for every live fitter and group before pointers are cast and before drawing; call
/// <see cref="ForceRebuildLayoutImmediate"/> to read the result at once.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<Component> Controllers = new();

    public static void ForceRebuildLayoutImmediate(RectTransform? root)
    {
        if (root == null)
        {
            return;
        }

        Fit(root);
        Arrange(root);
    }

    /// <summary>The size a layout wants for <paramref name="rt"/> on an axis (0 = width, 1 = height).</summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var obj = rt.sceneObject;
        var element = obj.GetComponent<LayoutElement>();
        if (element != null && element.enabled)
        {
            var v = axis == 0 ? element.preferredWidth : element.preferredHeight;
            if (v >= 0f)
            {
                return v;
            }
        }

        var group = obj.GetComponent<HorizontalOrVerticalLayoutGroup>();
        if (group != null && group.enabled)
        {
            return group.GetPreferredSize(axis);
        }

        var label = obj.GetComponent<Label>();
        if (label != null && label.enabled)
        {
            return axis == 0 ? label.preferredWidth : label.preferredHeight;
        }

        return axis == 0 ? rt.rect.width : rt.rect.height;
    }

    /// <summary>Rebuilds every live layout from its top-most controller (canvases call this each frame).</summary>
    public static void RebuildAll()
    {
        for (var i = 0; i < Controllers.Count; i++)
        {
            var c = Controllers[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || c.rectTransform == null || HasControllerAbove(c.transform))
            {
                continue;
            }

            ForceRebuildLayoutImmediate(c.rectTransform);
        }
    }

    internal static void Register(Component c)
    {
        if (!Controllers.Contains(c))
        {
            Controllers.Add(c);
        }
    }

    internal static void Unregister(Component c) => Controllers.Remove(c);

    internal static void Reset() => Controllers.Clear();

    private static bool HasControllerAbove(Transform t)
    {
        for (var p = t.parent; p != null; p = p.parent)
        {
            var g = p.sceneObject.GetComponent<HorizontalOrVerticalLayoutGroup>();
            var f = p.sceneObject.GetComponent<ContentSizeFitter>();
            if ((g != null && g.enabled) || (f != null && f.enabled))
            {
                return true;
            }
        }

        return false;
    }

    private static void Fit(Transform t)
    {
        if (!t.sceneObject.activeSelf)
        {
            return;
        }

        for (var i = 0; i < t.childCount; i++)
        {
            Fit(t.GetChild(i));
        }

        var fitter = t.sceneObject.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.enabled)
        {
            fitter.Fit();
        }
    }

    private static void Arrange(Transform t)
    {
        if (!t.sceneObject.activeSelf)
        {
            return;
        }

        var group = t.sceneObject.GetComponent<HorizontalOrVerticalLayoutGroup>();
        if (group != null && group.enabled)
        {
            group.Arrange();
        }

        for (var i = 0; i < t.childCount; i++)
        {
            Arrange(t.GetChild(i));
        }
    }
}
