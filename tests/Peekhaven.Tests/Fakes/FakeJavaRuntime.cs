/*
 * Answers requests for Java objects through the test's delegate, choosing by class name and
 * ignoring constructor arguments.
 */
using Peekhaven.Platform.Java;

namespace Peekhaven.Tests.Fakes;

public sealed class FakeJavaRuntime(Func<string, IJavaObject> newObject, IJavaObject activity) : IJavaRuntime
{
    public IJavaObject NewObject(string className, object?[] args) => newObject(className);

    public IJavaObject currentActivity => activity;
}
