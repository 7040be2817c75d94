using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Peekhaven.Tests.Play;

namespace Peekhaven.Tests.Found;

// Every touch of the map is a press and a release; once warm, neither leaves garbage, tap or drag.
public sealed class AllocPressTests : PlayTest
{
    private readonly ScriptedInput _input = new();

    public AllocPressTests()
    {
        Input.source = _input;
        StartLevel();
        Host.Step(30);
    }

    private Vector2 MapSpot => new(Screen.width * 0.5f, Screen.height * 0.6f);

    private long Tap()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        _input.Press(0, MapSpot);
        Host.Step(3);
        _input.Release(0);

        // Past the fades and the double-tap window, so the next tap is a new one.
        Host.Step(40);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private long Drag()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        _input.Press(0, MapSpot);
        Host.Step();
        for (var i = 1; i <= 10; i++)
        {
            _input.Move(0, MapSpot + new Vector2(i * 12f, i * 4f));
            Host.Step();
        }

        _input.Release(0);
        Host.Step(40);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Taps_and_drags_on_the_map_allocate_nothing_once_warm()
    {
        for (var i = 0; i < 3; i++)
        {
            Tap();
            Drag();
        }

        Assert.Equal(0, Tap());
        Assert.Equal(0, Drag());

        // The finger fade ran and went back: the loupe shows the map opaque again.
        Assert.Equal(1f, Game.targetCamera!.backgroundAlpha);
    }
}
