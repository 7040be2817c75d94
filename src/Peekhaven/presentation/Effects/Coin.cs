using System.Numerics;
using Peekhaven.Engine;

namespace Peekhaven.Presentation.Effects;

/// <summary>
/// Spins the coin picture about its vertical axis. The picture sits on a child of the flying coin, so the
/// burst can scale the coin while this squeezes the picture.
/// </summary>
public class Coin : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 360f;

    private float _angle;

    public float angle => _angle;

    protected override void Update()
    {
        _angle = (_angle + rotationSpeed * Time.deltaTime) % 360f;

        // A turn about y seen from the front is a squeeze of the width.
        var s = transform.localScale;
        transform.localScale = new Vector3(MathF.Cos(_angle * (MathF.PI / 180f)), s.Y, s.Z);
    }
}
