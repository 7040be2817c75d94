using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;

namespace Peekhaven.Presentation.Kit;

/// <summary>Fits the reference size inside the window (height on wide windows, width on tall ones), as the map camera assumes.</summary>
public sealed class CanvasFit : Component
{
    public CanvasScaler? scaler;

    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        if (scaler == null || Screen.width <= 0 || Screen.height <= 0)
        {
            return;
        }

        var r = scaler.referenceResolution;
        scaler.matchWidthOrHeight = Screen.width / r.X > Screen.height / r.Y ? 1f : 0f;
    }
}
