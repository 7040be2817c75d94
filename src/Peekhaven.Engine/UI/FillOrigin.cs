namespace Peekhaven.Engine.UI;

/// <summary>Where a radial fill starts: the middle of that edge.</summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}
