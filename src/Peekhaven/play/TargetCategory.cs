using Peekhaven.Engine;

namespace Peekhaven.Play;

/// <summary>One notebook category of a level.</summary>
public sealed class TargetCategory : DataAsset
{
    [Serialized]
    private string _localizeTerm = string.Empty;

    /// <summary>Flower currency paid when the category is completed.</summary>
    public int reward = 250;

    public int pageIndex = -1;
    public string levelIdentifier = string.Empty;
    public List<TargetInfo> targets = new();

    public string labelLocalizeTerm => "Light/" + _localizeTerm;

    public string targetIdentifier => levelIdentifier + "_" + name;

    public void Reset() => targets.Clear();
}
