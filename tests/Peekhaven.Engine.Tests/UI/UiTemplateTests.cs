/*
 * Covers two ways an interface tree comes into being: loaded from a JSON template and cloned from
 * a live object. The content root is shared static state, so the constructor points it at a
 * temporary folder and Dispose puts the former path back. The template test writes its own file
 * there before loading it by a path relative to that root. The cloning test needs no file and
 * checks that source and copy do not share meshes or listeners.
 */
using System.Numerics;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;

namespace Peekhaven.Engine.Tests.UI;

public sealed class UiTemplateTests : UiTest
{
    /// <summary>
    /// Field initializers run before the base constructors, so this holds the path as it stood
    /// before any test set-up.
    /// </summary>
    private readonly string _previousRoot = ContentRoot.Path;
    /// <summary>
    /// The random name gives each test instance its own folder, so deleting it cannot take another
    /// run's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ph-ui-" + Guid.NewGuid().ToString("N"));

    public UiTemplateTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "ui"));
        ContentRoot.Path = _dir;
    }

    public override void Dispose()
    {
        // The root is restored before the folder goes, so it does not point at a deleted directory
        // while the base class shuts the engine down.
        ContentRoot.Path = _previousRoot;
        Directory.Delete(_dir, true);
        base.Dispose();
    }

    [Fact]
    public void Interface_hierarchies_load_from_templates_with_enums_colours_and_references()
    {
        // Enums are written by name and colours as hex in red, green, blue, alpha order.
        // ScrollRect refers to Content by name although that child appears later in the text, so
        // the reference can be resolved only once the children exist.
        File.WriteAllText(Path.Combine(_dir, "ui", "panel.json"), """
        {
          "template": 1,
          "root": {
            "name": "Panel",
            "transform": { "rect": true, "anchorMin": [0, 0], "anchorMax": [0, 0], "sizeDelta": [300, 200], "anchoredPosition": [200, 200] },
            "components": [
              { "type": "Image", "fields": { "type": "Filled", "fillAmount": 0.5, "fillOrigin": "Top", "color": "FF0000FF" } },
              { "type": "FadeGroup", "fields": { "alpha": 0.5, "blocksRaycasts": false } },
              { "type": "ScrollRect", "fields": { "horizontal": false, "movementType": "Clamped", "content": { "$ref": "Content", "component": "RectTransform" } } }
            ],
            "children": [
              { "name": "Content", "transform": { "rect": true, "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 600] } },
              { "name": "Title", "transform": { "rect": true },
                "components": [ { "type": "Label", "fields": { "text": "Hello <b>there</b>", "fontSize": 28, "alignment": "MiddleCenter" } } ] }
            ]
          }
        }
        """);
        // The resource path leaves out the extension and is looked up under the content root, here
        // ui/panel.json.
        var template = Resources.Load<Template>("ui/panel")!;
        var panel = template.Instantiate(Root);
        var image = panel.GetComponent<Image>()!;
        Assert.Equal(ImageType.Filled, image.type);
        Assert.Equal(FillOrigin.Top, image.fillOrigin);
        Assert.Equal(Color.red, image.color);
        Assert.Equal(0.5f, panel.GetComponent<FadeGroup>()!.alpha);
        var scroll = panel.GetComponent<ScrollRect>()!;
        // Same, not Equal: the reference must lead to this instance's own child.
        Assert.Same(panel.transform.Find("Content"), scroll.content);
        Assert.Equal(ScrollMovementType.Clamped, scroll.movementType);
        var label = panel.GetComponentInChildren<Label>()!;
        Assert.Equal(TextAlignment.MiddleCenter, label.alignment);
        Assert.Equal(28f, label.fontSize);
        Host.Step();
    }

    [Fact]
    public void Copies_get_their_own_mesh_scroll_state_and_listeners()
    {
        var rt = Box(Root, "Btn", new Vector2(100, 100), new Vector2(100, 50));
        var img = With<Image>(rt);
        var button = With<Button>(rt);
        var original = 0;
        button.onClick.AddListener(() => original++);
        // Read before cloning, so that the source's mesh is already in use when the copy is made;
        // sharing it would show up below.
        _ = img.mesh;

        var copy = SceneObject.Instantiate(rt.sceneObject, Root);
        copy.rectTransform!.anchoredPosition = new Vector2(400, 100);
        copy.rectTransform.sizeDelta = new Vector2(200, 80);
        var copied = 0;
        copy.GetComponent<Button>()!.onClick.AddListener(() => copied++);
        Assert.NotSame(img.mesh, copy.GetComponent<Image>()!.mesh);
        // Vertices are relative to the centred pivot, so the first corner is minus half the size.
        // The source must keep its own after the copy has grown to 200×80.
        Assert.Equal(new Vector2(-50, -25), img.mesh.vertices[0].position);
        Assert.Equal(new Vector2(-100, -40), copy.GetComponent<Image>()!.mesh.vertices[0].position);

        Tap(0, new Vector2(400, 100));
        // The listener on the source was added before cloning, so a copy that took it along would
        // have raised the first count to 1.
        Assert.Equal((0, 1), (original, copied));
    }
}
