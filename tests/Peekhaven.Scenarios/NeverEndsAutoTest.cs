using System.Collections;

namespace Peekhaven.Scenarios;

/// <summary>Waits forever, so the harness can prove the --timeout safety stops a stuck run.</summary>
[AutoTest("never-ends")]
public sealed class NeverEndsAutoTest : IAutoTest
{
    public IEnumerator Run(AutoTestContext context)
    {
        while (true)
        {
            yield return null;
        }
    }
}
