namespace Peekhaven.Engine.Localization;

/// <summary>A component whose text a <see cref="Localize"/> on the same object keeps translated.</summary>
public interface ILocalizeTarget
{
    void SetLocalizedText(string text);
}
