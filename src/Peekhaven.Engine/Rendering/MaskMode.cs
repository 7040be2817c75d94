namespace Peekhaven.Engine.Rendering;

public enum MaskMode
{
    /// <summary>No mask: draws go straight through.</summary>
    None,

    /// <summary>Draws raise the mask from <c>level</c> to level + 1 where their alpha is solid; no colour is written.</summary>
    Write,

    /// <summary>Draws appear only where the mask is at <c>level</c>.</summary>
    Clip,

    /// <summary>Draws lower the mask from <c>level</c> back to level − 1 (undoing a Write).</summary>
    Erase,
}
