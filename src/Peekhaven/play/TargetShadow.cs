using Peekhaven.Engine;

namespace Peekhaven.Play;

/// <summary>Drop shadow under a found target while it is shown enlarged.</summary>
public sealed class TargetShadow : Component
{
    public Component? meshFilter;
    public Component? meshRenderer;
    public Component? targetFilter;
    public Component? targetRenderer;

    [Serialized]
    private float _alpha = 0f;

    public float alpha => _alpha;
}
