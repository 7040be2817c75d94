/*
 * Switches its object on or off by language: Start listens for localization events and applies the
 * current language at once, and later events apply it again.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;

namespace Peekhaven.Presentation.Widgets;

/// <summary>Shows its object only while the game speaks one of the listed languages.</summary>
public class LocaleActivation : Component
{
    public List<string> supportedLanguageCodes = new();

    private bool _subscribed;

    protected override void Start()
    {
        LocalizationManager.OnLocalizeEvent += Apply;
        _subscribed = true;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            // The event is static, so a handler left on it would keep being called after this
            // component is gone.
            LocalizationManager.OnLocalizeEvent -= Apply;
            _subscribed = false;
        }
    }

    private void Apply()
    {
        if (IsDestroyed)
        {
            return;
        }

        var code = LocalizationManager.CurrentLanguageCode;
        // An empty list matches no language and hides the object.
        sceneObject.SetActive(supportedLanguageCodes.Contains(code));
    }
}
