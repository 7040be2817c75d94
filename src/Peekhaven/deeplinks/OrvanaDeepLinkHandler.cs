using Peekhaven.Engine;

namespace Peekhaven.Deeplinks;

/// <summary>
/// Keeps the address the game was opened with, and any address handed to it while it runs. The address is
/// only recorded: nothing in the game acts on it.
/// </summary>
public sealed class OrvanaDeepLinkHandler : Component
{
    public const string NoAddress = "[none]";

    /// <summary>The one live handler; a later one removes itself.</summary>
    public static OrvanaDeepLinkHandler? Instance { get; private set; }

    public string deeplinkURL = string.Empty;

    static OrvanaDeepLinkHandler() => EngineLoop.ResetCallbacks.Add(() => Instance = null);

    protected override void Awake()
    {
        Log.Info("OrvanaDeepLinkHandler awake");
        if (Instance != null && !Instance.IsDestroyed)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }

        Instance = this;
        Application.deepLinkActivated += OnDeepLinkActivated;
        if (!string.IsNullOrEmpty(Application.absoluteURL))
        {
            OnDeepLinkActivated(Application.absoluteURL);
        }
        else
        {
            deeplinkURL = NoAddress;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Application.deepLinkActivated -= OnDeepLinkActivated;
            Instance = null;
        }
    }

    private void OnDeepLinkActivated(string url)
    {
        deeplinkURL = url;
        Log.Info("deeplinkURL = " + url);
    }
}
