/*
 * Lets AutoPlayer play a whole three-target level through a ScriptedInput that is also the
 * engine's input source, so its presses take the same way as a player's. The config path moves to
 * a temporary folder because finds write preferences.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Play;
using Peekhaven.Tests.Play;

namespace Peekhaven.Tests.Found;

public sealed class AutoPlayerTests : PlayTest
{
    private readonly string _config = Directory.CreateTempSubdirectory("peekhaven-autoplay-").FullName;

    public AutoPlayerTests() => AppFolders.configPath = _config;

    public override void Dispose()
    {
        base.Dispose();
        AppFolders.Reset();
        Directory.Delete(_config, true);
    }

    [Fact]
    public void It_finds_every_target_through_the_pointer_alone_and_puts_the_clock_back()
    {
        var input = new ScriptedInput();
        Input.source = input;
        StartLevel(l =>
        {
            foreach (var t in l.targets)
            {
                // Three targets at 3 gold each give the 9 gold checked at the end.
                t.gold = 3;
            }
        });
        var player = new AutoPlayer(Game, input) { timeScale = 3f };
        var seen = new List<string>();
        player.afterFound = s => seen.Add(s.target.sceneObject.name);
        var routine = Game.StartRoutine(player.PlayLevel());
        Assert.True(Host.RunUntil(() => !routine.isRunning, 120f), "the autoplayer did not finish");

        Assert.Empty(player.failures);
        Assert.Equal(3, player.found);
        Assert.Equal(new[] { "00_Target", "01_Target", "02_Target" }, seen);
        Assert.True(Game.levelState!.isCompleted);
        Assert.Equal(9, Record.gold);
        // The player ran at a time scale of 3 and must leave the shared clock at 1.
        Assert.Equal(1f, Time.timeScale);
    }
}
