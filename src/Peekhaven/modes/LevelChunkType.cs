namespace Peekhaven.Modes;

/// <summary>The kinds of slot a daily map is cut into; a chunk fits only a slot of its own kind.</summary>
public enum LevelChunkType
{
    Medium = 10,
    Tall = 11,
    Large = 100,
    Background = 200,
}
