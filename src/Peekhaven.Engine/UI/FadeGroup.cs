namespace Peekhaven.Engine.UI;

/// <summary>
/// Fades, disables or makes click-through a whole subtree. Nested groups multiply their alpha and combine
/// their switches, unless a group ignores its parents.
/// </summary>
public class FadeGroup : Component
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Selectables below stay usable only while every group above them says so.</summary>
    public bool interactable = true;

    /// <summary>When false, pointers pass through everything below as if it were not there.</summary>
    public bool blocksRaycasts = true;

    public bool ignoreParentGroups;

    /// <summary>Alpha that reaches <paramref name="t"/> from the groups on it and above it.</summary>
    public static float GetAlpha(Transform? t)
    {
        var a = 1f;
        for (var g = Next(ref t); g != null; g = Next(ref t))
        {
            a *= g._alpha;
            if (g.ignoreParentGroups)
            {
                break;
            }
        }

        return a;
    }

    public static bool IsInteractable(Transform? t)
    {
        for (var g = Next(ref t); g != null; g = Next(ref t))
        {
            if (!g.interactable)
            {
                return false;
            }

            if (g.ignoreParentGroups)
            {
                break;
            }
        }

        return true;
    }

    public static bool BlocksRaycasts(Transform? t)
    {
        for (var g = Next(ref t); g != null; g = Next(ref t))
        {
            if (!g.blocksRaycasts)
            {
                return false;
            }

            if (g.ignoreParentGroups)
            {
                break;
            }
        }

        return true;
    }

    /// <summary>The next live group from <paramref name="t"/> upward; moves <paramref name="t"/> past it.</summary>
    private static FadeGroup? Next(ref Transform? t)
    {
        for (; t != null; t = t.parent)
        {
            var g = t.sceneObject.GetComponent<FadeGroup>();
            if (g != null && g.enabled)
            {
                t = t.parent;
                return g;
            }
        }

        return null;
    }
}
