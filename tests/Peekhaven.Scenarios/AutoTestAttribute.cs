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
}
