namespace Peekhaven.Engine.Rendering;

/// <summary>
/// Anything a camera draws in the world (sprites, skeletons, effects). Register with
/// <see cref="RenderPipeline.Register"/> while enabled; cameras cull, sort and draw all of them together.
/// Sorting: sorting group first (outermost), then sorting layer, order, depth (far first), registration.
/// </summary>
public interface IWorldRenderable
{
    /// <summary>Scene-object layer (0–31), tested against a camera's culling mask.</summary>
    int renderLayer { get; }

    int sortingLayerValue { get; }

    int sortingOrder { get; }

    /// <summary>World z; with equal layer and order, larger z (further away) draws first.</summary>
    float sortingDepth { get; }

    /// <summary>The nearest enclosing sorting group, or null.</summary>
    ISortingGroup? sortingGroup { get; }

    /// <summary>False when there is nothing to draw this frame (inactive, disabled, no picture).</summary>
    bool isVisible { get; }

    /// <summary>World box for culling; return false to be drawn whatever the view.</summary>
    bool TryGetWorldBounds(out Bounds2D bounds);

    void Draw(DrawBatch batch);
}
