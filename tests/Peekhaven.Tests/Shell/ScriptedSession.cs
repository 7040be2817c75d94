/*
 * Stands in for the play controller in shell tests: it registers itself as GameSession.current on
 * Awake, logs calls as text in the order they run, and fakes loading by waiting frames.
 */
using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Play;
using Peekhaven.Shell;

namespace Peekhaven.Tests.Shell;

/// <summary>A play controller that loads a level over a few frames and records what it was asked.</summary>
public sealed class ScriptedSession : Component, IGameSession
{
    public readonly List<string> calls = new();
    public int loadFrames = 3;
    public bool uiDisabled;

    public LevelData? levelData { get; private set; }

    public bool isGameUIDisabled => uiDisabled;

    protected override void Awake() => GameSession.current = this;

    public IEnumerator LoadLevel(LevelData data)
    {
        // As an iterator, this logs on the first advance, not when LoadLevel is called. levelData
        // is set before the first yield, so it can be read during loading.
        calls.Add("LoadLevel " + data.identifier);
        levelData = data;
        for (var i = 0; i < loadFrames; i++)
        {
            yield return null;
        }
    }

    public IEnumerator ZenModeChangeMapRoutine()
    {
        calls.Add("ZenMap");
        yield return null;
    }

    public void Pause()
    {
        calls.Add("Pause");
        uiDisabled = true;
    }

    public void Resume()
    {
        calls.Add("Resume");
        uiDisabled = false;
    }

    /// <summary>
    /// The flag is logged as "True" or "False", capitalised.
    /// </summary>
    public void FinishTutorial(bool skipped) => calls.Add("FinishTutorial " + skipped);
}
