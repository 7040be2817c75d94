/*
 * Camera.BuildView sets CameraView.clear for SolidColor and leaves it false for Nothing.
 */
namespace Peekhaven.Engine.Rendering;

public enum CameraClearFlags
{
    SolidColor,
    Nothing,
}
