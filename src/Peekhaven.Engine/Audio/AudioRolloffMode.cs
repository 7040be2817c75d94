/*
 * Names the distance rolloffs; Custom takes its volumes from a curve.
 */
namespace Peekhaven.Engine.Audio;

public enum AudioRolloffMode
{
    Logarithmic,
    Linear,
    Custom,
}
