using Peekhaven.Engine;
using Peekhaven.Play;

namespace Peekhaven.Modes;

public sealed class StaticCharacterTemplateEntry
{
    /// <summary>Which character this is; a target template named with a 6-character prefix before this is the same one.</summary>
    public string nameID = string.Empty;

    public bool shouldNotFlip;

    [ResourcePath(typeof(Template))]
    public AssetPath staticCharacterTemplate;
}
