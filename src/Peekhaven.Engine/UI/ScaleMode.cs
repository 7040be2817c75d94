namespace Peekhaven.Engine.UI;

public enum ScaleMode
{
    /// <summary>One interface unit is <see cref="CanvasScaler.scaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is fitted to the screen by width, height, or a blend of both.</summary>
    ScaleWithScreenSize,
}
