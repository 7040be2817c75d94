namespace Peekhaven.Bench.Window;

/// <summary>The window bench with ten of the map's characters and props reacting through every timed frame.</summary>
public sealed class WindowFrameReactionsBench : WindowFrameBench
{
    public override string Name => "window-frame-reactions";

    public override string Description => "window-frame with ten map reactions playing at once";

    protected override int reactionsPlaying => 10;
}
