namespace Peekhaven.WindowTests;

/// <summary>Window tests share one display; put <c>[Collection(WindowCollection.Name)]</c> on each class.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
