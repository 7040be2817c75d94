using Peekhaven.Engine;
using Peekhaven.Persistence;
using Peekhaven.Platform;

namespace Peekhaven.Tests.Persistence;

/// <summary>A fresh engine on a fake clock with its folders in a temporary directory.</summary>
public abstract class HeadlessTest : IDisposable
{
    protected HeadlessTest()
    {
        EngineLoop.Reset();
        SdkProvider.ResetAll();
        Dir = Directory.CreateTempSubdirectory("peekhaven-persist-").FullName;
        AppFolders.persistentDataPath = Path.Combine(Dir, "data");
        AppFolders.configPath = Path.Combine(Dir, "config");
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    protected string Dir { get; }

    protected string DataDir => AppFolders.persistentDataPath;

    /// <summary>The managers a save needs: the save manager and the player model.</summary>
    protected static SaveManager CreateManagers()
    {
        var managers = new SceneObject("Managers");
        managers.AddComponent<BrimloPlayerModel>();
        return managers.AddComponent<SaveManager>()!;
    }

    protected void Run(Component owner, System.Collections.IEnumerator routine)
    {
        var handle = owner.StartRoutine(routine);
        Assert.True(StepUntil(() => !handle.isRunning), "routine did not finish");
    }

    /// <summary>Steps frames until the condition holds; file work on worker threads takes real time, so this waits in real time.</summary>
    protected bool StepUntil(Func<bool> condition, double realSeconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > realSeconds)
            {
                return false;
            }

            Host.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        EngineLoop.Reset();
        SdkProvider.ResetAll();
        AppFolders.Reset();
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
