/*
 * Chooses, per axis, whether ContentSizeFitter leaves the size alone or sets it.
 */
namespace Peekhaven.Engine.UI;

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}
