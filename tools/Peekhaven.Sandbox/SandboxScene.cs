/*
 * Builds the sandbox scene entirely in code. Register hands Build to SceneManager under Path, and
 * Build then creates the map, the characters, two cameras and the loupe, and finally passes the
 * scene to SandboxInterface. The map's material links the two cameras: callbacks around the loupe
 * camera's render change it and put it back. The loupe camera draws into its own square texture,
 * and the SandboxLoupe component is given both that camera and the main one.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Sandbox;

/// <summary>
/// The engine sandbox: a big map to drag and zoom, characters on it, and a round window showing a
/// second camera's magnified picture.
/// </summary>
public static class SandboxScene
{
    public const string Path = "sandbox";
    public const int LoupeTextureSize = 512;

    public static void Register() => SceneManager.RegisterBuilder(Path, Build);

    public static void Build(Scene scene)
    {
        // Falls back to a plain sprite material when the grayscale one does not load; the render
        // callbacks below set _Power on whichever was chosen.
        var mapMaterial = Resources.Load<Material>("shaders/grayscale") ?? new Material(Shader.defaultSprite);
        var mapTexture = Texture.FromImage(SandboxPicture.PaintMap());
        mapTexture.name = "sandbox map";
        var map = new SceneObject("Map");
        var mapRenderer = map.AddComponent<SpriteRenderer>();
        mapRenderer.sprite = Sprite.FromTexture(mapTexture, name: "sandbox map");
        mapRenderer.sortingLayerName = "Background";
        mapRenderer.material = mapMaterial;

        var sheet = Texture.FromImage(SandboxPicture.PaintCharacters());
        var characters = SandboxPicture.CharacterSprites(sheet);
        // The fixed seed repeats the same layout on each run. Each character draws x, y, then
        // flip, so an added or reordered draw shifts everyone after it.
        var rng = new Random(11);
        var people = new SceneObject("Characters");
        for (var i = 0; i < 80; i++)
        {
            var person = new SceneObject($"Character {i}");
            person.transform.SetParent(people.transform, false);
            // x falls in -11 to 11 and y in -7 to 7, centred on the parent.
            var at = new Vector2((float)((rng.NextDouble() * 22) - 11), (float)((rng.NextDouble() * 14) - 7));
            person.transform.localPosition = new Vector3(at, 0);
            var r = person.AddComponent<SpriteRenderer>();
            r.sprite = characters[i % characters.Length];
            r.sortingLayerName = "Characters";
            // Lower characters get a higher order, so they overlap those further up: y = -3.5
            // gives 350, y = 2 gives -200.
            r.sortingOrder = -(int)(at.Y * 100);
            r.flipX = rng.Next(2) == 0;
        }

        var mainObj = new SceneObject("Main Camera");
        mainObj.transform.position = new Vector3(0, 0, -10);
        var main = mainObj.AddComponent<Camera>();
        main.orthographicSize = 4f;
        main.backgroundColor = Color.FromHex("EFE3C8");
        var controller = mainObj.AddComponent<SandboxMapController>();
        controller.view = main;
        controller.mapSize = new Vector2(SandboxPicture.MapWidth, SandboxPicture.MapHeight) / 100f;

        var loupeObj = new SceneObject("Loupe Camera");
        loupeObj.transform.position = new Vector3(0, 0, -10);
        var loupeCam = loupeObj.AddComponent<Camera>();
        loupeCam.depth = -1;
        loupeCam.orthographicSize = 1.2f;
        loupeCam.backgroundColor = Color.FromHex("EFE3C8");
        loupeCam.targetTexture = new RenderTexture(LoupeTextureSize, LoupeTextureSize);

        // The loupe sees the map in grey so the characters stand out; the main view keeps its colours.
        loupeCam.beforeRender += _ => mapMaterial.SetFloat("_Power", 0.85f);
        // Both cameras draw the map with this one material instance, so without the reset 0.85
        // would carry over into the main view.
        loupeCam.afterRender += _ => mapMaterial.SetFloat("_Power", 0f);

        var loupe = new SceneObject("Loupe").AddComponent<SandboxLoupe>();
        loupe.source = loupeCam;
        loupe.follow = main;
        loupe.ring = Resources.Load<Material>("shaders/loupe_ring");

        SandboxInterface.Build(scene);
    }
}
