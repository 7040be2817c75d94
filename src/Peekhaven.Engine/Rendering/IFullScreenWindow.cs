namespace Peekhaven.Engine.Rendering;

/// <summary>A window that can go full screen and back.</summary>
internal interface IFullScreenWindow
{
    void SetFullScreen(bool value);
}
