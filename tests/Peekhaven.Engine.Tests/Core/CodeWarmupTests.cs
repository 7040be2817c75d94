/*
 * Covers the CodeWarmup component, which prepares an assembly's methods in slices, one per frame,
 * until none are left and it disables itself. One test drives it with Host.Step; the other looks
 * only at the order and content of its queue.
 */
using System.Reflection;

namespace Peekhaven.Engine.Tests.Core;

public sealed class CodeWarmupTests : EngineTest
{
    [Fact]
    public void Compiles_its_assembly_a_budget_a_frame_and_stops_by_itself()
    {
        var warmup = new SceneObject("Warmup").AddComponent<CodeWarmup>()!;
        warmup.frameBudgetMilliseconds = 0.2;
        warmup.Add(typeof(CodeWarmup).Assembly);

        Host.Step();
        Assert.False(warmup.isDone);
        // At least one method must be prepared even on a tiny budget, while isDone being false
        // shows that the work was not done in one go.
        Assert.InRange(warmup.prepared, 1, 5000);

        for (var i = 0; i < 20000 && !warmup.isDone; i++)
        {
            Host.Step();
        }

        Assert.True(warmup.isDone);
        Assert.False(warmup.enabled);
        var total = warmup.prepared;
        Host.Step();
        Assert.Equal(total, warmup.prepared);
    }

    [Fact]
    public void Named_namespaces_come_first_and_nothing_uncompilable_is_queued()
    {
        var warmup = new SceneObject("Warmup").AddComponent<CodeWarmup>()!;
        // The namespace is named only after the assembly is added, so the order has to be settled
        // when Methods is called.
        warmup.Add(typeof(CodeWarmup).Assembly);
        warmup.firstNamespaces.Add("Peekhaven.Engine.Tweening");
        var methods = warmup.Methods().ToList();

        Assert.StartsWith("Peekhaven.Engine.Tweening", methods[0].DeclaringType!.Namespace, StringComparison.Ordinal);
        var lastTween = methods.FindLastIndex(m => (m.DeclaringType!.Namespace ?? string.Empty).StartsWith("Peekhaven.Engine.Tweening", StringComparison.Ordinal));
        var firstOther = methods.FindIndex(m => !(m.DeclaringType!.Namespace ?? string.Empty).StartsWith("Peekhaven.Engine.Tweening", StringComparison.Ordinal));
        // If the last method inside comes before the first one outside, the two groups do not mix.
        Assert.True(lastTween < firstOther, "a method outside the named namespace came before one inside it");

        // Abstract methods, open generics and native imports have no body that can be compiled as
        // they stand.
        Assert.DoesNotContain(methods, m => m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0);
        Assert.DoesNotContain(methods, m => m is ConstructorInfo { IsStatic: true });
    }
}
