namespace Peekhaven.Engine.Input;

/// <summary>The look of the mouse pointer; the window shows the wish from its next frame, headless only the wish is kept.</summary>
public static class Cursor
{
    public static CursorShape shape { get; private set; }

    public static void SetShape(CursorShape value) => shape = value;
}
