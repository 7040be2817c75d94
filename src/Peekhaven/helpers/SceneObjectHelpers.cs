using Peekhaven.Engine;

namespace Peekhaven.Helpers;

public static class SceneObjectHelpers
{
    /// <summary>Reorders the direct children so the highest (largest local y) draws first among its siblings.</summary>
    public static void SortChildrenByYDescending(this SceneObject sceneObject)
    {
        var parent = sceneObject.transform;
        var children = new List<Transform>(parent.childCount);
        for (var i = 0; i < parent.childCount; i++)
        {
            children.Add(parent.GetChild(i));
        }

        children.Sort((a, b) => b.localPosition.Y.CompareTo(a.localPosition.Y));
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SetSiblingIndex(i);
        }
    }
}
