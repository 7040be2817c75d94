namespace Peekhaven.Engine;

/// <summary>The four words of the shared generator; save and restore it to replay a run of draws.</summary>
public readonly record struct RngState(uint x, uint y, uint z, uint w);
