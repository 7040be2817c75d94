namespace Peekhaven.Engine.Input;

/// <summary>The mouse pointer's look.</summary>
public enum CursorShape
{
    Default = 0,

    /// <summary>Over something that reacts to a click.</summary>
    PointingHand = 1,
}
