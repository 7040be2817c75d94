namespace Peekhaven.Scenarios;

/// <summary>Names a scenario that <c>--autotest NAME</c> runs inside the real window.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AutoTestAttribute : Attribute
{
    public AutoTestAttribute(string name) => this.name = name;

    public string name { get; }

    /// <summary>
    /// The scenario reads the tutorials' messages and clicks past them itself. Others get each message that waits
    /// for a tap continued for them, so a level's opening message does not stand between them and their checks.
    /// </summary>
    public bool readsTutorialMessages { get; init; }

    /// <summary>
    /// The scenario meets the rating card. Others play as a player already asked in this version, so the card
    /// does not come up over the map part-way through their finds.
    /// </summary>
    public bool meetsRatingCard { get; init; }

    /// <summary>The scenario collects a completed category's reward itself; for others it is collected once it can be.</summary>
    public bool collectsCategoryRewards { get; init; }
}
