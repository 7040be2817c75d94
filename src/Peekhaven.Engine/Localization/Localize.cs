namespace Peekhaven.Engine.Localization;

/// <summary>
/// Keeps a label's text (a <see cref="UI.Label"/>, or any <see cref="ILocalizeTarget"/>) in the current language: sets it when enabled, when the term or a parameter changes,
/// and on every language change.
/// </summary>
public sealed class Localize : Component
{
    private readonly Dictionary<string, string> _parameters = new(StringComparer.Ordinal);
    private readonly Action _onLanguageChanged;
    private string _term = string.Empty;
    [NonSerialized]
    private bool _listening;

    public Localize() => _onLanguageChanged = OnLocalize;

    /// <summary>The term with its group, e.g. "Menu/Start".</summary>
    public string term
    {
        get => _term;
        set => SetTerm(value);
    }

    /// <summary>The text last given to the label.</summary>
    public string translation { get; private set; } = string.Empty;

    /// <summary>Raised with each new text, for targets that are not an <see cref="ILocalizeTarget"/>.</summary>
    public event Action<string>? Localized;

    public IReadOnlyDictionary<string, string> parameters => _parameters;

    public void SetTerm(string? value)
    {
        _term = value ?? string.Empty;
        if (isActiveAndEnabled)
        {
            OnLocalize();
        }
    }

    /// <summary>Fills {[NAME]} in the term's text.</summary>
    public void SetParameter(string parameterName, string value)
    {
        _parameters[parameterName] = value;
        if (isActiveAndEnabled)
        {
            OnLocalize();
        }
    }

    public void ClearParameters() => _parameters.Clear();

    /// <summary>Translates again now and hands the text to the label.</summary>
    public void OnLocalize()
    {
        if (_term.Length == 0)
        {
            return;
        }

        translation = LocalizationManager.GetTranslation(_term, _parameters);
        if (TryGetComponent<ILocalizeTarget>(out var target))
        {
            target.SetLocalizedText(translation);
        }
        else if (TryGetComponent<UI.Label>(out var label))
        {
            label.text = translation;
        }

        Localized?.Invoke(translation);
    }

    protected override void OnEnable()
    {
        if (!_listening)
        {
            LocalizationManager.OnLocalizeEvent += _onLanguageChanged;
            _listening = true;
        }

        OnLocalize();
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (_listening)
        {
            LocalizationManager.OnLocalizeEvent -= _onLanguageChanged;
            _listening = false;
        }
    }
}
