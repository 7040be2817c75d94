/*
 * Gives UI tests a running headless interface and a way to play input into it. The constructor
 * clears static engine state, installs Script as the input source and builds the event system and
 * canvas; tests then add boxes under Root. Pointer helpers queue an event on Script and run one
 * frame, during which the event system calls the handlers on the objects. Recorder components
 * write what they receive into the shared Calls list, so one list shows the order across several
 * objects.
 */
using System.Numerics;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tests.Core;
using Peekhaven.Engine.UI;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Engine.Tests.UI;

/// <summary>A headless engine with a 1280×720 screen, one canvas (1 unit = 1 pixel), an event system and scripted input.</summary>
public abstract class UiTest : EngineTest
{
    protected UiTest()
    {
        Graphics.Reset();
        // Binds to the Canvas type, not to the property of the same name, which is still null
        // here. The override is static and could otherwise carry over from an earlier test.
        Canvas.screenSizeOverride = null;
        InputState.Reset();
        // Set after the reset, and before the first frame a test runs. Script itself exists
        // already, as property initializers run ahead of this body.
        InputState.source = Script;
        var es = new SceneObject("EventSystem");
        Events = es.AddComponent<EventSystem>();
        CanvasObject = new SceneObject("Canvas", true);
        Canvas = CanvasObject.AddComponent<Canvas>();
        Root = CanvasObject.rectTransform!;
    }

    protected ScriptedInput Script { get; } = new();

    protected EventSystem Events { get; }

    protected SceneObject CanvasObject { get; }

    protected Canvas Canvas { get; }

    protected RectTransform Root { get; }

    protected List<string> Calls { get; } = new();

    /// <summary>
    /// Input and graphics state is static and outlives the test instance, so it is cleared here as
    /// well as in the constructor. An override must call this base version.
    /// </summary>
    public override void Dispose()
    {
        InputState.Reset();
        Graphics.Reset();
        base.Dispose();
    }

    protected static void SetScreen(int width, int height)
    {
        // The cast throws unless the headless device is active, so this works only under the test
        // engine.
        var device = (NullGraphicsDevice)Graphics.device;
        device.framebufferWidth = width;
        device.framebufferHeight = height;
    }

    /// <summary>A child rect anchored at a point, positioned by its centre.</summary>
    protected static RectTransform Box(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var obj = new SceneObject(name, true);
        var rt = obj.rectTransform!;
        rt.SetParent(parent, false);
        // Both anchors sit at the parent's bottom-left corner and the pivot is central, so
        // anchoredPosition is the centre measured from that corner. Directly under Root these are
        // screen pixels: centre (300, 200) with size (160, 60) spans 220–380 by 170–230.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = center;
        return rt;
    }

    protected T With<T>(RectTransform rt) where T : Component => rt.sceneObject.AddComponent<T>();

    /// <summary>
    /// Pass image: false when the object already carries an Image.
    /// </summary>
    protected Recorder Record(RectTransform rt, bool image = true)
    {
        if (image)
        {
            rt.sceneObject.AddComponent<Image>();
        }

        var r = rt.sceneObject.AddComponent<Recorder>();
        // Replaces the recorder's own list with the shared one; clickCounts stays separate for
        // each recorder.
        r.calls = Calls;
        return r;
    }

    /// <summary>
    /// The frame runs before returning, so handlers have been called by the time the test asserts.
    /// To put several events in one frame, use Script directly and step once.
    /// </summary>
    protected void Press(int id, Vector2 at)
    {
        Script.Press(id, at);
        Host.Step();
    }

    protected void Move(int id, Vector2 at)
    {
        Script.Move(id, at);
        Host.Step();
    }

    protected void Release(int id)
    {
        Script.Release(id);
        Host.Step();
    }

    /// <summary>
    /// Takes two frames, one for the press and one for the release.
    /// </summary>
    protected void Tap(int id, Vector2 at)
    {
        Press(id, at);
        Release(id);
    }
}

/// <summary>Writes every pointer event it gets as "kind:object[:pointer]".</summary>
public class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IPointerEnterHandler, IPointerExitHandler, IScrollHandler, IInitializePotentialDragHandler
{
    public List<string> calls = new();
    /// <summary>
    /// Adds the pointer id to each entry, for tests where several pointers touch the same object.
    /// It is read at the time of the event, so set it before sending input.
    /// </summary>
    public bool withIds;
    public List<int> clickCounts = new();

    public void OnPointerDown(PointerEventData e) => Add("down", e);

    public void OnPointerUp(PointerEventData e) => Add("up", e);

    public void OnPointerClick(PointerEventData e)
    {
        clickCounts.Add(e.clickCount);
        Add("click", e);
    }

    public void OnBeginDrag(PointerEventData e) => Add("begin", e);

    public void OnDrag(PointerEventData e) => Add("drag", e);

    public void OnEndDrag(PointerEventData e) => Add("end", e);

    public void OnPointerEnter(PointerEventData e) => Add("enter", e);

    public void OnPointerExit(PointerEventData e) => Add("exit", e);

    public void OnScroll(PointerEventData e) => Add("scroll", e);

    /// <summary>
    /// Deliberately not logged, so the expected lists go straight from "down" to "begin".
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e)
    {
    }

    private void Add(string kind, PointerEventData e) => calls.Add(withIds ? $"{kind}:{name}:{e.pointerId}" : $"{kind}:{name}");
}
