using System.Numerics;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Physics2D;
using Physics = Peekhaven.Engine.Physics2D.Physics2D;

namespace Peekhaven.Engine.UI;

/// <summary>
/// Lets pointers reach 2D colliders through a camera, after the interface. Put it on the camera's object
/// and give it the camera's screen-to-world conversion.
/// </summary>
public class Physics2DRaycaster : Component
{
    private static readonly List<Physics2DRaycaster> Active = new();
    private static readonly List<Collider2D> Hits = new();

    /// <summary>Layers whose colliders this caster sees.</summary>
    public int eventMask = Physics.AllLayers;

    /// <summary>With several casters, higher goes first (a camera on the object gives its own depth).</summary>
    public int depth;

    /// <summary>Screen pixels (y up) to world units; the camera on this object does it when not set.</summary>
    public Func<Vector2, Vector2>? screenToWorld;

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        if (screenToWorld != null)
        {
            return screenToWorld(screen);
        }

        var cam = GetComponent<Camera>();
        if (cam == null)
        {
            return screen;
        }

        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(w.X, w.Y);
    }

    private float order => GetComponent<Camera>()?.depth ?? depth;

    internal static void RaycastAll(PointerEventData data, List<RaycastResult> results, ref int index)
    {
        if (Active.Count > 1)
        {
            Active.Sort(static (a, b) => b.order.CompareTo(a.order));
        }

        foreach (var caster in Active)
        {
            var world = caster.ScreenToWorld(data.position);
            Physics.OverlapPointNonAlloc(world, Hits, caster.eventMask);
            foreach (var c in Hits)
            {
                results.Add(new RaycastResult
                {
                    sceneObject = c.sceneObject,
                    collider = c,
                    sortingOrder = int.MinValue + caster.depth,
                    index = index++,
                    screenPosition = data.position,
                    worldPosition = new Vector3(world, 0f),
                });
            }
        }
    }

    protected override void OnEnable()
    {
        Active.Add(this);
        InputModule.Install();
    }

    protected override void OnDisable() => Active.Remove(this);

    internal static void ResetAll() => Active.Clear();
}
