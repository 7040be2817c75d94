using System.Collections;

namespace Peekhaven.Scenarios;

/// <summary>
/// A scenario run as a routine in the real window. Mark the class with <see cref="AutoTestAttribute"/>;
/// it needs a public parameterless constructor. Fail with <see cref="AutoTestContext.Check"/>; an
/// exception also fails it. Load scenes additively: the runner lives in a scene of its own.
/// </summary>
public interface IAutoTest
{
    IEnumerator Run(AutoTestContext context);
}
