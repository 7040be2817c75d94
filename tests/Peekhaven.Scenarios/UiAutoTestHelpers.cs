/*
 * Finds interface components across the loaded scenes, hidden ones included, and turns a rect into
 * the screen point at its middle for the scenarios to press, drag or sample.
 */
using System.Numerics;
using Peekhaven.Engine;

namespace Peekhaven.Scenarios;

/// <summary>Finding interface pieces and where they are on screen.</summary>
internal static class UiAutoTestHelpers
{
    public static Vector2 ScreenCentre(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // Corners 0 and 2 are diagonal opposites, so their average is the middle: X of 100 and 300
        // gives 200.
        return new Vector2((c[0].X + c[2].X) * 0.5f, (c[0].Y + c[2].Y) * 0.5f);
    }

    public static List<T> FindAll<T>() where T : class
    {
        var found = new List<T>();
        for (var s = 0; s < SceneManager.sceneCount; s++)
        {
            foreach (var root in SceneManager.GetSceneAt(s).GetRootObjects())
            {
                found.AddRange(root.GetComponentsInChildren<T>(true));
            }
        }

        return found;
    }
}
