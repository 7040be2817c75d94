using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Modes;
using Peekhaven.Play;
using Peekhaven.Tests.Persistence;

namespace Peekhaven.Tests.Daily;

/// <summary>The builder over a fixture in a temporary content folder.</summary>
public abstract class DailyBuilderTest : HeadlessTest
{
    private readonly string _content;

    protected DailyBuilderTest()
    {
        _content = ContentRoot.Path;
        ContentRoot.Path = Dir;
        ComponentRegistry.RegisterAssembly(typeof(Level).Assembly);
        Fixture = new DailyFixture(Dir);
    }

    protected DailyFixture Fixture { get; }

    /// <summary>Runs a build to its end; returns the number of frames it took.</summary>
    protected int RunBuild(DailyLevelBuilder builder, int seed)
    {
        var handle = builder.StartRoutine(builder.Build(seed));
        var frames = 0;
        while (handle.isRunning)
        {
            Host.Step();
            frames++;
            Assert.True(frames < 1000, "build did not finish");
        }

        // Destroys are deferred to the frame's end.
        Host.Step();
        return frames;
    }

    public override void Dispose()
    {
        ContentRoot.Path = _content;
        base.Dispose();
    }
}
