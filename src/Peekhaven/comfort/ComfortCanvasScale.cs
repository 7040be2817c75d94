using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Shell;

namespace Peekhaven.Comfort;

/// <summary>Keeps a canvas's scaler at the player's interface scale; changes show on the next frame.</summary>
public sealed class ComfortCanvasScale : Component
{
    public CanvasScaler? scaler;

    protected override void Awake() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (scaler != null)
        {
            scaler.userScale = GameServices.current.comfort.interfaceScale;
        }
    }
}
