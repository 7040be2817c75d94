namespace Peekhaven.Engine.Input;

/// <summary>Something that writes the current device state into <see cref="InputFrame"/> once per frame.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
