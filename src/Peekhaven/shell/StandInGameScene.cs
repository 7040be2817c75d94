/*
 * Builds a small playable scene for a level: a camera that can pan, two music tracks, a session
 * component, and a canvas with a quit button and title. Build only creates and wires the objects;
 * StandInGameSession later loads the map, fills in the title and handles leaving. The session
 * works on the same camera and pan controller that are made here.
 */
using System.Numerics;
using Peekhaven.Desktop.Sandbox;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Presentation;

namespace Peekhaven.Shell;

/// <summary>
/// The game scene until the play session's own scene registers at the same path: the level's map to pan
/// and zoom, its music, and a way back to the menus.
/// </summary>
public static class StandInGameScene
{
    public const string Path = "scenes/game";

    /// <summary>Registers the stand-in only when the real game scene has not registered itself.</summary>
    public static void RegisterIfMissing()
    {
        // Whoever holds the path first keeps it, so call this only after the real game scene has
        // had its chance to register.
        if (!SceneManager.HasBuilder(Path))
        {
            SceneManager.RegisterBuilder(Path, Build);
        }
    }

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Map Camera");
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>()!;
        camera.orthographicSize = 5f;
        camera.backgroundColor = ShellUi.Paper;
        cameraObject.AddComponent<AudioListener>();
        var pan = cameraObject.AddComponent<SandboxMapController>()!;
        // The controller and the session must share this camera: the session sets its size and
        // position, and compares that size with the controller's limits.
        pan.view = camera;

        var musicObject = new SceneObject("Level Music");
        var music = musicObject.AddComponent<LevelMusic>()!;
        music.musicTrack = Track(musicObject, "audio/music/level_loop", 1f);
        // The second layer starts silent beside the main loop at full volume.
        music.additiveTrack = Track(musicObject, "audio/music/level_layer", 0f);
        music.additiveStartTime = 20f;

        var session = new SceneObject("Game Controller").AddComponent<StandInGameSession>()!;
        // Without both of these references the session skips fitting the camera to the map and
        // leaves the level volume alone.
        session.view = camera;
        session.pan = pan;

        var canvas = ShellUi.Canvas("Game Canvas", 0);
        // The caption is a translation term, so the button shows its text in the current language.
        // The offset is measured from the top right corner to the button's centre.
        ShellUi.Button(canvas.transform, "Quit", new Vector2(1f, 1f), new Vector2(-130, -56), new Vector2(220, 76), "Light/QuitLevel",
            session.Quit, "ui/skin#button_red", captionIsTerm: true);
        var title = ShellUi.Box(canvas.transform, "Title", new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(700, 56));
        // Stays blank until LoadLevel puts in the level's translated name.
        session.title = ShellUi.Label(title, string.Empty, 34, ShellUi.Ink);
    }

    private static AudioSource Track(SceneObject owner, string clip, float volume)
    {
        var source = owner.AddComponent<AudioSource>()!;
        source.clip = Resources.Load<AudioClip>(clip);
        source.loop = true;
        // Creating the source makes no sound; playback has to be started by other code.
        source.playOnAwake = false;
        source.volume = volume;
        source.outputGroupName = "Level";
        return source;
    }
}
