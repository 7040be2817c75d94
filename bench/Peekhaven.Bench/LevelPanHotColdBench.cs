using Peekhaven.PowerUps;

namespace Peekhaven.Bench;

/// <summary>The panning benchmark with hot/cold on: thermometer, tinted edge and ring retinted every frame.</summary>
public sealed class LevelPanHotColdBench : LevelPanBench
{
    public override string Name => "level-pan-hotcold";

    public override string Description => "level-pan with the hot/cold power-up active: CPU ms/frame and bytes/frame";

    protected override PowerUpType activePowerUp => PowerUpType.HotCold;
}
