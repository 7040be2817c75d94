/*
 * Sets up and tears down the engine around each widget test. The engine's state is static, so the
 * constructor resets it before building the host and the canvas, and Dispose clears it again for
 * the next test. Tests place widgets with Box and act on them with Press, Release and Tap.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Tests.Widgets;

/// <summary>A headless engine with a 1280×720 canvas (1 unit = 1 pixel), an event system and scripted pointers.</summary>
public abstract class WidgetTest : IDisposable
{
    protected WidgetTest()
    {
        EngineLoop.Reset();
        Graphics.Reset();
        Canvas.screenSizeOverride = null;
        InputState.Reset();
        // Script already exists here, because property initializers run before the constructor
        // body.
        InputState.source = Script;
        Host = new HeadlessHost();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas", true);
        canvas.AddComponent<Canvas>();
        Root = canvas.rectTransform!;
        // A fixed seed gives each test the same random draws on every run.
        Rng.InitState(7);
    }

    protected HeadlessHost Host { get; }

    protected ScriptedInput Script { get; } = new();

    protected RectTransform Root { get; }

    /// <summary>
    /// Anchors the box to its parent's lower left corner, so center counts from there for nested
    /// boxes too, not from the parent's middle.
    /// </summary>
    protected static RectTransform Box(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var rt = new SceneObject(name, true).rectTransform!;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = center;
        return rt;
    }

    /// <summary>
    /// Steps one frame so that widgets see the press; the pointer then stays down until Release.
    /// </summary>
    protected void Press(Vector2 at)
    {
        Script.Press(0, at);
        Host.Step();
    }

    protected void Release()
    {
        Script.Release(0);
        Host.Step();
    }

    protected void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        InputState.Reset();
        Graphics.Reset();
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }
}
