namespace Peekhaven.Engine.UI;

public enum ScrollMovementType
{
    /// <summary>The content moves freely, past any edge.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past an edge and springs back.</summary>
    Elastic,

    /// <summary>The content never leaves the view's bounds.</summary>
    Clamped,
}
