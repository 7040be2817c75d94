/*
 * Holds one resource path, marked as leading to a Template.
 */
using Peekhaven.Engine;
using Peekhaven.Play;

namespace Peekhaven.Modes;

public sealed class TargetTemplateEntry
{
    [ResourcePath(typeof(Template))]
    public AssetPath targetTemplate;
}
