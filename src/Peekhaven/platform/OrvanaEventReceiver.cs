namespace Peekhaven.Platform;

/// <summary>The game's one receiver of platform events; always called on the main thread.</summary>
public interface OrvanaEventReceiver
{
    void OnOrvanaUIVisible();

    void OnOrvanaUIHidden();

    void OnUserStateChange(OrvanaSdkState state);
}
