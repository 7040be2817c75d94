/*
 * Pairs a chunk template's path with the slot kind it fits.
 */
using Peekhaven.Engine;
using Peekhaven.Play;

namespace Peekhaven.Modes;

public sealed class ChunkTemplateEntry
{
    public LevelChunkType chunkType;

    [ResourcePath(typeof(Template))]
    public AssetPath chunkTemplate;
}
