using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Modes;

/// <summary>The root of a zen map template: its name for the reports and its art.</summary>
public sealed class ZenMap : Component
{
    public string identifier = string.Empty;
    public Sprite? mainBackground;
    public Sprite[] backgroundChunks = Array.Empty<Sprite>();
}
