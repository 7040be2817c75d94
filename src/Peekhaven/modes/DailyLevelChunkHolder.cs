using Peekhaven.Engine;

namespace Peekhaven.Modes;

/// <summary>A slot of the daily map; whatever stands in it is placeholder until a chunk fills it.</summary>
public sealed class DailyLevelChunkHolder : Component
{
    public LevelChunkType holdsLevelChunkType;
}
