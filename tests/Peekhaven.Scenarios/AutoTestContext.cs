using System.Collections;
using System.Globalization;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Scenarios;

/// <summary>What a scenario can do: drive scripted input, wait, take screenshots, record checks.</summary>
public sealed class AutoTestContext
{
    private readonly List<string> _failures = new();
    private readonly SortedDictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly List<string> _screenshots = new();

    public AutoTestContext(string name, string outputFolder, ScriptedInput input)
    {
        this.name = name;
        this.outputFolder = outputFolder;
        this.input = input;
    }

    public string name { get; }

    public string outputFolder { get; }

    /// <summary>The input source the window reads during the run.</summary>
    public ScriptedInput input { get; }

    public IReadOnlyList<string> failures => _failures;

    public IReadOnlyDictionary<string, string> values => _values;

    public IReadOnlyList<string> screenshots => _screenshots;

    public PixelImage? lastScreenshot { get; private set; }

    public bool passed => _failures.Count == 0;

    public void Check(bool condition, string what)
    {
        if (!condition)
        {
            Fail(what);
        }
    }

    public void Fail(string what)
    {
        _failures.Add(what);
        Log.Error($"autotest {name}: {what}");
    }

    public void Record(string key, object value)
        => _values[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    public IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            yield return null;
        }
    }

    /// <summary>Waits for this frame to be drawn, then saves it as a PNG in the output folder.</summary>
    public IEnumerator Screenshot(string fileName)
    {
        yield return WaitForEndOfFrame.Instance;
        var image = ScreenCapture.CaptureScreenshotAsImage();
        Directory.CreateDirectory(outputFolder);
        image.SavePng(Path.Combine(outputFolder, fileName));
        lastScreenshot = image;
        _screenshots.Add(fileName);
    }

    /// <summary>Presses at one screen point, moves in even steps (one a frame) and lets go.</summary>
    public IEnumerator Drag(int pointerId, Vector2 from, Vector2 to, int steps = 10)
    {
        input.Press(pointerId, from);
        yield return null;
        for (var i = 1; i <= steps; i++)
        {
            input.Move(pointerId, Vector2.Lerp(from, to, i / (float)steps));
            yield return null;
        }

        input.Release(pointerId);
        yield return null;
    }

    /// <summary>The first component of a type in any loaded scene.</summary>
    public static T? Find<T>() where T : class
    {
        for (var s = 0; s < SceneManager.sceneCount; s++)
        {
            foreach (var root in SceneManager.GetSceneAt(s).GetRootObjects())
            {
                var found = root.GetComponentInChildren<T>(true);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }
}
