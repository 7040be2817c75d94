/*
 * Moves play between scenes in routines that share one pattern: cover the screen, change what is
 * underneath, uncover. The game and menu routes unload the current content scene and load the next
 * additively, while the zen route keeps the scene and lets the session change the map. The public
 * Transition methods drop a request while _isTransitioning is set, and Uncover clears that flag
 * last. During a load, OnSceneLoaded switches the new scene's roots off and lists them;
 * ActivateScene switches those same roots back on. The menu route can also wait, still covered,
 * for the user check to be answered.
 */
using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Presentation;

namespace Peekhaven.Shell;

/// <summary>
/// Moves the player between the splash, menu and game scenes behind the round wipe, one content scene
/// loaded at a time. Lives in the managers' scene, which it never unloads.
/// </summary>
public sealed class TransitionController : Singleton<TransitionController>
{
    /// <summary>
    /// Also the length of the volume fades, so sound and wipe start and end together.
    /// </summary>
    public const float WipeDuration = 0.4f;
    public const int SettleFrames = 5;

    /// <summary>
    /// Only compared with the open scenes in Start; no transition in this class loads it.
    /// </summary>
    public AssetPath splashScene;
    public AssetPath menuScene;
    public AssetPath gameScene;

    /// <summary>Templates the game scene's build loads, read ahead while the wipe covers the menus.</summary>
    public string[] gameSceneReadAhead = Array.Empty<string>();

    public SceneObject? transitionCamera;
    public SceneObject? transitionCanvas;
    public CircleWipe? circleWipe;

    /// <summary>
    /// Holds only the roots that DeactivateScene itself switched off, so roots the scene keeps
    /// inactive are not woken by ActivateScene.
    /// </summary>
    private readonly List<SceneObject> _currentLoadSceneRootObjects = new();
    private string _currentScenePath = string.Empty;
    /// <summary>
    /// Set only while LoadSceneRoutine waits for a load and empty otherwise, which is how
    /// OnSceneLoaded tells its own scene from others.
    /// </summary>
    private string _currentLoadScenePath = string.Empty;
    private bool _waitingForUserAuth;
    private bool _isTransitioning;

    // Held until the level is in, so the unused-asset sweep between the scenes keeps them.
    private readonly List<ResourceRequest> _readAhead = new();

    public string currentScenePath => _currentScenePath;

    public string currentLoadScenePath => _currentLoadScenePath;

    public IReadOnlyList<SceneObject> currentLoadSceneRootObjects => _currentLoadSceneRootObjects;

    public bool waitingForUserAuth => _waitingForUserAuth;

    public bool isTransitioning => _isTransitioning;

    protected override void Start()
    {
        // Adopts a content scene that is already open, so the first transition unloads it. With no
        // match the path stays empty and UnloadSceneRoutine has nothing to do.
        var contentScenes = new[] { splashScene.path, menuScene.path, gameScene.path };
        for (var i = 0; i < SceneManager.sceneCount; i++)
        {
            var path = SceneManager.GetSceneAt(i).path;
            if (Array.IndexOf(contentScenes, path) >= 0)
            {
                _currentScenePath = path;
                break;
            }
        }
    }

    public void TransitionToGame(LevelData levelData)
    {
        if (_isTransitioning)
        {
            return;
        }

        // Set before the routine starts, so a second request is refused from this point on.
        _isTransitioning = true;
        StartRoutine(TransitionToGameRoutine(levelData));
    }

    public void TransitionToMenu(MenuState menuState, bool checkUserAuth)
    {
        if (_isTransitioning)
        {
            return;
        }

        _isTransitioning = true;
        StartRoutine(TransitionToMenuRoutine(menuState, checkUserAuth));
    }

    public void TransitionZenModeChangeMap()
    {
        if (_isTransitioning)
        {
            return;
        }

        _isTransitioning = true;
        StartRoutine(TransitionZenModeChangeMapRoutine());
    }

    public void UserAuthCompleted()
    {
        // During a waiting menu transition this only lets it go on; otherwise the answer came on
        // its own and starts a transition to Home.
        if (_waitingForUserAuth)
        {
            _waitingForUserAuth = false;
        }
        else
        {
            TransitionToMenu(MenuState.Home, checkUserAuth: false);
        }
    }

    /// <summary>Releases a waiting menu transition once a new profile has loaded.</summary>
    public void ClearUserAuthWait() => _waitingForUserAuth = false;

    public void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.path == _currentLoadScenePath)
        {
            DeactivateScene(scene);
        }
    }

    public void DeactivateScene(Scene scene)
    {
        foreach (var root in scene.GetRootObjects())
        {
            // Inactive roots are skipped and not listed, as ActivateScene would otherwise switch
            // on what the scene meant to be off.
            if (root.activeSelf)
            {
                root.SetActive(false);
                _currentLoadSceneRootObjects.Add(root);
            }
        }
    }

    public void ActivateScene()
    {
        foreach (var root in _currentLoadSceneRootObjects)
        {
            // A root can be destroyed between being listed and being switched back on.
            if (!root.IsDestroyed)
            {
                root.SetActive(true);
            }
        }

        _currentLoadSceneRootObjects.Clear();
    }

    private IEnumerator TransitionToGameRoutine(LevelData levelData)
    {
        // Reading the map and the scene's effects from disk overlaps the covering wipe instead of following it.
        ReadAhead(levelData);
        yield return Cover(hideAccessButton: true);
        yield return UnloadSceneRoutine(_currentScenePath);
        // Polled once a frame with the screen covered; a read that finished during the wipe costs
        // no extra frame.
        while (!ReadAheadDone())
        {
            yield return null;
        }

        yield return LoadSceneRoutine(gameScene.path, unloadUnusedAssets: true);
        var scene = SceneManager.GetSceneByPath(gameScene.path);
        // LoadSceneRoutine also returns after a failed load, so the scene is checked before it is
        // made active.
        if (scene.isLoaded)
        {
            SceneManager.SetActiveScene(scene);
        }

        // The scene's first frame (its objects waking, its first draw) goes by before the map is copied in.
        yield return null;
        // Read only after the new scene has been activated and given a frame. A missing session is
        // logged, and the routine still uncovers the screen.
        var session = GameSession.current;
        if (session != null)
        {
            yield return session.LoadLevel(levelData);
        }
        else
        {
            Log.Error("The game scene has no play controller");
        }

        // The level is in, so the requests need not be held any longer.
        _readAhead.Clear();

        yield return Uncover();
    }

    private void ReadAhead(LevelData levelData)
    {
        // A level may lack a map path or a notebook path; an empty one is skipped rather than
        // requested.
        _readAhead.Clear();
        if (!string.IsNullOrEmpty(levelData.path.path))
        {
            _readAhead.Add(Resources.LoadAsync<Template>(levelData.path.path));
        }

        if (!string.IsNullOrEmpty(levelData.categoryNotebookPath.path))
        {
            _readAhead.Add(Resources.LoadAsync<Template>(levelData.categoryNotebookPath.path));
        }

        foreach (var path in gameSceneReadAhead)
        {
            _readAhead.Add(Resources.LoadAsync<Template>(path));
        }
    }

    // The build loads these itself when they are not cached; waiting keeps it from reading them a second time.
    private bool ReadAheadDone()
    {
        for (var i = 0; i < _readAhead.Count; i++)
        {
            if (!_readAhead[i].isDone)
            {
                return false;
            }
        }

        return true;
    }

    private IEnumerator TransitionToMenuRoutine(MenuState menuState, bool checkUserAuth)
    {
        yield return Cover(hideAccessButton: true);
        yield return UnloadSceneRoutine(_currentScenePath);
        if (checkUserAuth)
        {
            // Set before the check is asked for, because the answer may come inside the call. Set
            // afterwards, the flag would miss that answer and the loop below would go on waiting.
            _waitingForUserAuth = true;
            AppController.instance.CheckUserAuth();
        }

        while (_waitingForUserAuth)
        {
            yield return null;
        }

        yield return LoadSceneRoutine(menuScene.path, unloadUnusedAssets: true);
        var scene = SceneManager.GetSceneByPath(menuScene.path);
        if (scene.isLoaded)
        {
            SceneManager.SetActiveScene(scene);
        }

        if (MenuController.instanceExists)
        {
            // Chosen while the screen is still covered, so the wipe opens on the requested menu.
            MenuController.instance.LoadMenu(menuState);
        }

        yield return Uncover();
    }

    private IEnumerator TransitionZenModeChangeMapRoutine()
    {
        // The player stays in the same scene, so the access button is not hidden and nothing is
        // unloaded.
        yield return Cover(hideAccessButton: false);
        var session = GameSession.current;
        if (session != null)
        {
            yield return session.ZenModeChangeMapRoutine();
        }

        yield return Uncover();
    }

    private IEnumerator Cover(bool hideAccessButton)
    {
        _isTransitioning = true;
        if (hideAccessButton && AppController.instanceExists)
        {
            AppController.instance.HideOrvanaMenu();
        }

        // The content scene is unloaded under the cover, so the transition's own camera and canvas
        // go on before the wipe and stay on until Uncover ends.
        transitionCamera?.SetActive(true);
        transitionCanvas?.SetActive(true);
        if (AudioManager.instanceExists)
        {
            AudioManager.instance.SetMasterVolume(0f, WipeDuration);
        }

        if (circleWipe != null)
        {
            yield return circleWipe.FadeOut(WipeDuration);
        }
    }

    private IEnumerator Uncover()
    {
        // Lets five frames pass under the cover before sound and picture come back.
        for (var i = 0; i < SettleFrames; i++)
        {
            yield return null;
        }

        if (AudioManager.instanceExists)
        {
            AudioManager.instance.SetMasterVolume(1f, WipeDuration);
        }

        if (circleWipe != null)
        {
            yield return circleWipe.FadeIn(WipeDuration);
        }

        transitionCamera?.SetActive(false);
        transitionCanvas?.SetActive(false);
        // Cleared last: a request made while the wipe is still opening is dropped, not queued.
        _isTransitioning = false;
    }

    private IEnumerator LoadSceneRoutine(string scenePath, bool unloadUnusedAssets)
    {
        // The path and the handler must be in place before the load starts, or the new scene's
        // roots could stay active under the sweep.
        _currentLoadScenePath = scenePath;
        SceneManager.sceneLoaded += OnSceneLoaded;
        var load = SceneManager.LoadSceneAsync(scenePath, LoadSceneMode.Additive);
        try
        {
            while (!load.isDone)
            {
                yield return null;
            }
        }
        finally
        {
            // In a finally block, so the handler does not stay subscribed, nor the path set, when
            // the wait throws.
            SceneManager.sceneLoaded -= OnSceneLoaded;
            _currentLoadScenePath = string.Empty;
        }

        // A scene that failed to build never becomes valid; waiting on it would keep the screen covered.
        var scene = SceneManager.GetSceneByPath(scenePath);
        if (scene.IsValid())
        {
            if (unloadUnusedAssets)
            {
                // Finishes before ActivateScene, so the new scene's roots are still off during the
                // sweep.
                var unload = Resources.UnloadUnusedAssets();
                while (!unload.isDone)
                {
                    yield return null;
                }
            }
        }
        else
        {
            Log.Error("Scene \"" + scenePath + "\" did not load");
        }

        ActivateScene();
        // Recorded after a failed load too; the next transition's isLoaded check then skips the
        // unload.
        _currentScenePath = scenePath;
    }

    private static IEnumerator UnloadSceneRoutine(string scenePath)
    {
        if (string.IsNullOrEmpty(scenePath) || !SceneManager.GetSceneByPath(scenePath).isLoaded)
        {
            yield break;
        }

        var unload = SceneManager.UnloadSceneAsync(scenePath);
        while (!unload.isDone)
        {
            yield return null;
        }
    }
}
