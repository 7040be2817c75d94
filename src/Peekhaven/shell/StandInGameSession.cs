/*
 * Acts as the current game session while a level's map is on view. Awake publishes it through
 * GameSession.current, LoadLevel sets the title, loads the map and fits the camera, and Update
 * then handles Escape, panning and the volume of the level's sounds. Quit hands over to the
 * transition controller. The level, the UI flag and the last applied zoom are the state these
 * steps share.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Desktop.Sandbox;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Play;
using Peekhaven.Presentation;

namespace Peekhaven.Shell;

/// <summary>The stand-in game scene's play controller: shows the level's map and leaves again.</summary>
public sealed class StandInGameSession : Component, IGameSession
{
    public Camera? view;
    public SandboxMapController? pan;
    public Label? title;

    private LevelData? _levelData;
    private bool _gameUIDisabled;
    /// <summary>
    /// Lies outside the 0.35 to 1 range that Update works out, so the first comparison always
    /// counts as a change.
    /// </summary>
    private float _lastZoom = -1f;

    public LevelData? levelData => _levelData;

    public bool isGameUIDisabled => _gameUIDisabled;

    protected override void Awake() => GameSession.current = this;

    protected override void OnDestroy()
    {
        // Clears the entry only while it still points here, so a newer session that has taken over
        // is not wiped out when this one goes.
        if (ReferenceEquals(GameSession.current, this))
        {
            GameSession.current = null;
        }
    }

    public IEnumerator LoadLevel(LevelData levelData)
    {
        _levelData = levelData;
        if (title != null)
        {
            title.text = LocalizationManager.GetTranslation(levelData.title);
        }

        var request = Resources.LoadAsync<Template>(levelData.path);
        // Gives control back once a frame until loading ends, so the game keeps running meanwhile.
        while (!request.isDone)
        {
            yield return null;
        }

        // A missing or wrong asset is logged and the routine still ends normally, with the level
        // and title already set, so Quit can still choose the right menu.
        if (request.asset is Template template)
        {
            var map = template.Instantiate(null);
            FitCamera(map);
        }
        else
        {
            Log.Error("Level map \"" + levelData.path.path + "\" did not load");
        }
    }

    public IEnumerator ZenModeChangeMapRoutine()
    {
        // Ends at once, so the map on view stays.
        yield break;
    }

    public void DisableGameUI() => _gameUIDisabled = true;

    public void Resume() => _gameUIDisabled = false;

    public void FinishTutorial(bool skipped)
    {
    }

    public void Quit()
    {
        // A tutorial level returns to the home menu; other levels, or no level loaded yet, lead to
        // the level list.
        var state = _levelData != null && _levelData.tutorial ? MenuState.Home : MenuState.Levels;
        TransitionController.instance.TransitionToMenu(state, checkUserAuth: true);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Quit();
        }

        if (pan != null && view != null)
        {
            // Turning off the game UI also stops the player from moving the map; Resume brings it
            // back on the next update.
            pan.enabled = !_gameUIDisabled;

            // Closer in, the level's own sounds come up.
            var zoom = MathUtil.Lerp(0.35f, 1f, MathUtil.InverseLerp(pan.maxSize, pan.minSize, view.orthographicSize));
            // With sizes from 2 to 10, a view size of 10 gives 0.35, 6 gives 0.675 and 2 gives 1.
            // Changes of 0.001 or less are skipped. The value is remembered only when it is
            // applied, so a volume missed for lack of an audio manager is set once there is one.
            if (MathF.Abs(zoom - _lastZoom) > 0.001f && AudioManager.instanceExists)
            {
                _lastZoom = zoom;
                AudioManager.instance.SetLevelVolume(zoom);
            }
        }
    }

    private void FitCamera(SceneObject map)
    {
        if (view == null || pan == null)
        {
            return;
        }

        // Starting with the limits reversed lets the first sprite's bounds replace both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in map.GetComponentsInChildren<SpriteRenderer>())
        {
            if (r.TryGetWorldBounds(out var b))
            {
                min = Vector2.Min(min, b.min);
                max = Vector2.Max(max, b.max);
            }
        }

        // Still reversed means that no sprite had bounds, so the camera keeps its earlier view.
        if (min.X > max.X)
        {
            return;
        }

        var center = (min + max) / 2f;
        pan.mapSize = max - min;
        // Orthographic size is half the visible height, so a map 30 high allows zooming out to 15.
        // The limit never falls below minSize, even for a tiny map.
        pan.maxSize = MathF.Max(pan.minSize, (max.Y - min.Y) / 2f);
        // Opens at 6 or closer: the map 30 high starts at 6, and one 8 high starts at 4 if minSize
        // allows it.
        view.orthographicSize = MathF.Min(6f, pan.maxSize);
        view.transform.position = new Vector3(center, -10);
    }
}
