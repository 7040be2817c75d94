using System.Numerics;

namespace Peekhaven.Play;

/// <summary>
/// The maths between the three ways play names a place on the map, at the current zoom:
/// the content offset of the scrolled map (canvas units), the map point under the loupe (map pixels,
/// negated like target positions, at zoom 1) and the map camera's position (map units).
/// Every conversion in play goes through here.
/// </summary>
public sealed class MapView
{
    public MapView(float pixelsPerUnit = 100f) => this.pixelsPerUnit = pixelsPerUnit;

    /// <summary>Map pixels per map unit at zoom 1.</summary>
    public float pixelsPerUnit { get; set; }

    /// <summary>Content scale: 1 shows the map at its drawn size.</summary>
    public float zoom { get; private set; } = 1f;

    /// <summary>The map camera's pixels per unit at this zoom.</summary>
    public float cameraPixelsPerUnit => zoom * pixelsPerUnit;

    public void SetZoom(float value) => zoom = value;

    /// <summary>A world point (a target's pivot) as negated map pixels.</summary>
    public Vector2 MapPoint(Vector3 world) => -(new Vector2(world.X, world.Y) * pixelsPerUnit);

    /// <summary>The map point under the loupe for a content offset; <paramref name="loupe"/> is the loupe's local position.</summary>
    public Vector2 PointUnderLoupe(Vector2 contentOffset, Vector2 loupe) => (contentOffset - loupe) / zoom;

    /// <summary>The content offset that puts a map point exactly under the loupe.</summary>
    public Vector2 ContentOffsetUnderLoupe(Vector2 mapPoint, Vector2 loupe) => (mapPoint * zoom) + loupe;

    /// <summary>The content offset that puts a map point at the centre of the view.</summary>
    public Vector2 ContentOffsetCentred(Vector2 mapPoint) => mapPoint * zoom;

    /// <summary>The map camera's position (map units) that shows a content offset.</summary>
    public Vector2 CameraPosition(Vector2 contentOffset) => -contentOffset / cameraPixelsPerUnit;

    /// <summary>The content offset a map camera position shows.</summary>
    public Vector2 ContentOffset(Vector2 cameraPosition) => -cameraPosition * cameraPixelsPerUnit;
}
