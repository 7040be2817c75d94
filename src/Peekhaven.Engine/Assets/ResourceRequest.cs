namespace Peekhaven.Engine;

/// <summary>An asset load that completes in a later frame; asset is null until done (and if missing).</summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest(string path, Type type)
        : base(null, queued: false)
    {
        this.path = path;
        this.type = type;
    }

    public string path { get; }

    public Type type { get; }

    public object? asset { get; internal set; }

    public T? GetAsset<T>() where T : class => asset as T;
}
