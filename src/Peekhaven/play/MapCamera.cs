using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Play;

/// <summary>Sizes the map camera so it shows as many map units across as the interface's map content covers at the current zoom.</summary>
public sealed class MapCamera : Component
{
    public Camera? camera;

    /// <summary>The interface's reference width and height.</summary>
    public Vector2 desiredSize = new(1920f, 1080f);

    /// <summary>Interface units per map unit at the current zoom (zoom × 100).</summary>
    public float pixelsPerUnit = 100f;

    protected override void LateUpdate() => Fit(Screen.width, Screen.height);

    public void Fit(float screenWidth, float screenHeight)
    {
        if (camera == null || screenWidth <= 0f || screenHeight <= 0f || pixelsPerUnit <= 0f)
        {
            return;
        }

        var w = desiredSize.X;
        if (screenWidth / desiredSize.X > screenHeight / desiredSize.Y)
        {
            w = desiredSize.Y * screenWidth / screenHeight;
        }

        camera.orthographicSize = w / pixelsPerUnit * 0.5f / camera.aspect;
    }
}
