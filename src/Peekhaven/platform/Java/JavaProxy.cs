namespace Peekhaven.Platform.Java;

/// <summary>A C# object that implements a Java interface; Java calls it by method name, on any thread.</summary>
public abstract class JavaProxy
{
    protected JavaProxy(string javaInterface)
    {
        JavaInterface = javaInterface;
    }

    public string JavaInterface { get; }

    public abstract object? Invoke(string method, object?[] args);
}
