namespace Peekhaven.Scenarios;

/// <summary>Names a scenario that <c>--autotest NAME</c> runs inside the real window.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AutoTestAttribute : Attribute
{
    public AutoTestAttribute(string name) => this.name = name;

    public string name { get; }
}
