namespace Peekhaven.Bench;

/// <summary>The panning benchmark with ten of the map's characters and props reacting at every moment.</summary>
public sealed class LevelPanReactionsBench : LevelPanBench
{
    public override string Name => "level-pan-reactions";

    public override string Description => "level-pan with ten map reactions playing at once: CPU ms/frame and bytes/frame";

    protected override int reactionsPlaying => 10;
}
