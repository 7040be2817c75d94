using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation;
using Peekhaven.Shell;

namespace Peekhaven.Play;

/// <summary>
/// Runs one level in the game scene: loads the map, joins it with the saved progress, drives the map
/// view, the loupe and the match, and keeps the play clock. One lives in the game scene.
/// </summary>
public sealed partial class GameController : Singleton<GameController>, IGameSession
{
    /// <summary>Counter from which zen map numbers are drawn; outlives the game scene.</summary>
    public static int zenModeMapIDToLoad;

    /// <summary>Targets found in zen since the player entered it.</summary>
    public static int zenModePiecesFoundThisRound;

    // Tuning (the game scene sets them).
    public float bufferZone;
    public float doubleTapTimeout = 0.5f;
    public float tutorialPanDistanceRequired;

    /// <summary>The nearest view shows at most this many map pixels across the view's short side.</summary>
    public float nearestViewSpan = 1080f;

    /// <summary>Map pixels of scroll slack around the outermost targets.</summary>
    public float boundsReachMargin = 40f;

    // Coin counter.
    public FadeGroup? goldIndicatorCanvasGroup;
    public RectTransform? goldIndicator;
    public RectTransform? goldIndicatorContainer;
    public RectTransform? goldIndicatorTargetContainer;

    // Play controls.
    public Button? powerupMenuButton;
    public FadeGroup? gameCanvasGroup;
    public FadeGroup? gameUICanvasGroup;
    public Button? pauseButton;
    public Button? stickerBookButton;
    public FadeGroup? stickerBookButtonCanvasGroup;
    public Button? skipButton;
    public Button? photoTakingButton;
    public SceneObject? zenBottomUI;
    public SceneObject? targetBar;
    public SceneObject? progressBar;

    // Map view.
    public ScrollView? scrollView;
    public RectTransform? content;
    public MapCamera? mapCamera;
    public RectTransform[] targetPoints = Array.Empty<RectTransform>();

    /// <summary>Parent of the instantiated map.</summary>
    public Transform? mapParent;

    // Search.
    public TargetLoupe? targetLoupe;
    public TargetCamera? targetCamera;
    public RectTransform? targetArrow;
    public FadeGroup? targetArrowIndicator;

    public AudioSource? doorOpenSound;
    public AudioSource? doorCloseSound;
    public Transform? categoryMenuParent;

    /// <summary>The level catalogue (the application controller's, once the shell holds it).</summary>
    public LevelsData? levelsData;

    private readonly MapView _view = new();
    private readonly LoupeMatcher _matcher = new();
    private readonly GoldCounter _gold = new();
    private readonly FoundSequence _found;
    private readonly LevelProgression _progression;

    private bool _levelLoading;
    private int _levelIndex;
    private LevelData? _levelData;
    private Level? _level;
    private LevelState? _levelState;
    private Vector2 _levelSize;
    private Vector2 _targetBounds;
    private Vector2 _targetZoomBounds;
    private readonly MapBounds _bounds = new();
    private Vector2 _viewSize;
    private int _currentPiecePosition;
    private TargetState? _currentTarget;
    private Vector2 _currentTargetPosition;
    private float _currentTargetTimestamp;
    private bool _gameUIDisabled;
    private bool _pauseGameUIWasDisabled;
    private bool _targetVisible = true;
    private bool _targetArrowVisible = true;
    private bool _tutorial;

    public GameController()
    {
        _found = new FoundSequence(this);
        _progression = new LevelProgression(this);
    }

    /// <summary>The services this game scene plays with; the scene builds it, tests replace its members.</summary>
    public PlaySession session { get; set; } = new(GameServices.current);

    /// <summary>Content offset ⇄ map point under the loupe ⇄ map camera, at the current zoom.</summary>
    public MapView view => _view;

    /// <summary>Nearness, fill and match of the current target.</summary>
    public LoupeMatcher matcher => _matcher;

    public FoundSequence foundSequence => _found;

    public LevelProgression progression => _progression;

    public GoldCounter gold => _gold;

    /// <summary>A level is ready: the bar, the progress bar and the unlock check set themselves up from it.</summary>
    public event Action<GameController>? levelPrepared;

    /// <summary>The current target changed (the bar selects its cell); true when the change is animated.</summary>
    public event Action<TargetState?, bool>? currentTargetChanged;

    public float targetDistance
    {
        get => _matcher.targetDistance;
        set => _matcher.targetDistance = value;
    }

    public float targetMatchDelay
    {
        get => _matcher.targetMatchDelay;
        set => _matcher.targetMatchDelay = value;
    }

    public float targetMatchTime
    {
        get => _matcher.targetMatchTime;
        set => _matcher.targetMatchTime = value;
    }

    public float pixelsPerUnit
    {
        get => _view.pixelsPerUnit;
        set => _view.pixelsPerUnit = value;
    }

    public Label? goldText
    {
        get => _gold.goldText;
        set => _gold.goldText = value;
    }

    public float levelDuration { get; set; }

    public LevelData? levelData => _levelData;

    public Level? level => _level;

    public LevelState? levelState => _levelState;

    public TargetState? currentTarget => _currentTarget;

    public bool isLevelLoading => _levelLoading;

    public bool gameUIDisabled => _gameUIDisabled;

    public int levelIndex => _levelIndex;

    public float zoom => _view.zoom;

    public bool targetNearby => _matcher.targetNearby;

    public float targetFoundTimer => _matcher.targetFoundTimer;

    public Vector2 currentTargetPosition => _currentTargetPosition;

    /// <summary>When the current target was chosen (play clock), for the time a find took.</summary>
    public float currentTargetTimestamp => _currentTargetTimestamp;

    public int pointerCount => _pointerCount;

    public TargetDoor? openDoor => _openDoor;

    public int currentGold => _gold.currentGold;

    /// <summary>The first-level tutorial runs (it switches this on and off); the direction arrow shows only then.</summary>
    public bool tutorialRunning
    {
        get => _tutorial;
        set
        {
            _tutorial = value;
            SetShown(targetArrow?.sceneObject, value);
        }
    }

    public bool isGameUIDisabled => _gameUIDisabled;

    protected override void Awake()
    {
        base.Awake();
        if (isRegisteredInstance)
        {
            GameSession.current = this;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GameSession.current, this))
        {
            GameSession.current = null;
        }

        base.OnDestroy();
    }

    protected override void Start()
    {
        SetLevelVolume(_view.zoom);
        if (targetLoupe?.targetImage != null && targetCamera != null)
        {
            targetLoupe.targetImage.texture = targetCamera.renderTexture;
            targetCamera.display = targetLoupe.targetImage;
        }
    }

    protected override void OnApplicationQuit() => _levelState?.SetDuration(levelDuration);

    /// <summary>Loads the entry's map and prepares play; the scene transition waits for it.</summary>
    public IEnumerator LoadLevel(LevelData levelData)
    {
        _levelLoading = true;
        // A map read ahead behind the wipe is taken from the cache at once, without waiting a frame for it.
        Template? template;
        if (Resources.IsCached(levelData.path.path, typeof(Template)))
        {
            template = Resources.Load<Template>(levelData.path.path);
        }
        else
        {
            var request = Resources.LoadAsync<Template>(levelData.path.path);
            yield return request;
            template = request.GetAsset<Template>();
        }

        if (template == null)
        {
            // Nothing to play: say so plainly rather than leave a half-built scene running.
            Log.Error($"level \"{levelData.identifier}\": no map template at \"{levelData.path.path}\"");
            _levelLoading = false;
            yield break;
        }

        yield return LoadLevel(levelData, template);
        _levelLoading = false;
    }

    /// <summary>Prepares play for an already loaded map template.</summary>
    public IEnumerator LoadLevel(LevelData levelData, Template template)
    {
        _levelLoading = true;
        var record = PlayRecord.current;
        var pace = new LevelLoadSteps();
        _levelIndex = levelsData?.LevelIndexForIdentifier(levelData.identifier) ?? -1;
        _levelData = levelData;
        var copy = template.Instantiate(mapParent);
        _level = copy.GetComponent<Level>();
        if (_level == null)
        {
            Log.Error($"level \"{levelData.identifier}\": the map \"{template.path}\" has no Level on its root");
            SceneObject.Destroy(copy);
            _levelLoading = false;
            yield break;
        }

        var level = _level;
        PrepareBackgroundMaterial(level);
        if (targetCamera != null)
        {
            targetCamera.level = level;
        }

        if (level.zen)
        {
            if (level.zenLevelBuilder is Peekhaven.Modes.IZenMaps zenMaps)
            {
                session.zenMaps = zenMaps;
            }

            yield return session.zenMaps.Build(level, GetMapIDForZenMode());
            if (targetCamera != null)
            {
                targetCamera.backgroundGrayscalePower = 0f;
            }
        }
        else if (level.daily && level.levelBuilder is Modes.DailyLevelBuilder dailyBuilder)
        {
            level.dailySeed = session.app.dailyClock.randomSeed;
            yield return dailyBuilder.Build(level.dailySeed);
        }
        else if (level.daily)
        {
            // A daily map made without its builder plays as authored.
            Log.Warning($"level \"{levelData.identifier}\": daily map builder not available, playing the map as authored");
        }

        if (!string.IsNullOrEmpty(levelData.categoryNotebookPath.path))
        {
            yield return session.notebook.Prepare(level, levelData);
            pace.Resumed();
        }

        session.powerUps.LoadData();
        SetShown(powerupMenuButton?.sceneObject, ShouldShowPowerupMenuButton());
        SetShown(stickerBookButton?.sceneObject, ShouldShowPowerupMenuButton() && record.categoryTutorialCompleted && level.categoryNotebook != null);
        SetShown(zenBottomUI, level.zen);
        SetShown(goldIndicatorContainer?.sceneObject, !level.zen);
        SetShown(targetBar, !level.zen);
        SetShown(progressBar, !level.zen);
        SetShown(photoTakingButton?.sceneObject, !level.zen && !level.tutorial);

        _levelState = new LevelState(level, session);
        _levelSize = level.GetBackgroundSize() * pixelsPerUnit;
        _currentPiecePosition = targetPoints.Length == 0 ? 0 : Math.Clamp(record.piecePosition, 0, targetPoints.Length - 1);
        UpdateLevelBounds();
        levelDuration = _levelState.duration;
        _gold.Reload(record.gold);

        if (mapCamera?.camera != null)
        {
            mapCamera.camera.backgroundColor = level.backgroundColor;
        }

        if (targetCamera?.camera != null)
        {
            targetCamera.camera.backgroundColor = Greyed(level.backgroundColor);
        }

        SetContentOffset(Vector2.Zero);
        PlaceLoupe(_currentPiecePosition);
        SetShown(targetLoupe?.shadow?.sceneObject, !level.zen);
        ApplyContentSize();
        Canvas.UpdateAllCanvases();

        if (_levelState.isCompleted)
        {
            SetShown(targetLoupe?.sceneObject, false);
        }
        else
        {
            SetCurrentTarget(_levelState.NextTarget(_currentTarget), false);
        }

        SetShown(targetArrow?.sceneObject, _tutorial);
        ReportLevelStarted(level, levelData.identifier);
        if (pace.spent)
        {
            yield return null;
            pace.Resumed();
        }

        // Each part sets itself up from the new map in the order they subscribed, in as many frames as it takes.
        yield return pace.RaiseInTurn(levelPrepared, this);
        // A level saved with enough finds but no unlock (the threshold was lowered) unlocks when opened.
        _progression.CheckNextLevelUnlocked();
        _levelLoading = false;
        OnScroll(Vector2.Zero);
        session.tutorials.LevelLoaded();
    }

    /// <summary>The map point under the loupe, in negated map pixels at zoom 1.</summary>
    public Vector2 Center()
    {
        var offset = content?.anchoredPosition ?? Vector2.Zero;
        return _view.PointUnderLoupe(offset, LoupeLocalPosition());
    }

    /// <summary>The scroll margin at the current zoom: content size = level size + this / zoom.</summary>
    public Vector2 TargetBounds() => _targetBounds;

    /// <summary>The map's box, its targets' box and the offsets they allow.</summary>
    public MapBounds mapBounds => _bounds;

    /// <summary>
    /// Recomputes where the map may be scrolled and how far it may zoom, for the current map, view and loupe
    /// point. Every target's pivot can be brought under the loupe at every zoom; beyond that the map only has
    /// to cover the view (or sit centred in it when it is smaller).
    /// </summary>
    public void UpdateLevelBounds()
    {
        if (_level == null)
        {
            return;
        }

        _bounds.Set(_level, pixelsPerUnit);
        _bounds.reachMargin = boundsReachMargin;
        _viewSize = ViewSize();
        UpdateZoomLimits();
        ApplyContentSize();
        _targetZoomBounds = _targetBounds;
    }

    /// <summary>The farthest view shows the whole map; the nearest shows at most <see cref="nearestViewSpan"/> map pixels across the view's short side.</summary>
    private void UpdateZoomLimits()
    {
        if (scrollView == null)
        {
            return;
        }

        var near = MathF.Max(1f, MathF.Min(_viewSize.X, _viewSize.Y) / nearestViewSpan);
        scrollView.maxZoom = near;
        scrollView.minZoom = MathF.Min(_bounds.FitZoom(_viewSize), near);
        scrollView.centreOffsetPerZoom = -_bounds.mapCentre;
        var z = _view.zoom;
        if (z < scrollView.minZoom || z > scrollView.maxZoom)
        {
            scrollView.SetZoom(z);
        }
    }

    public void CenterBackground() => SetContentOffset(Vector2.Zero);

    /// <summary>Moves the loupe to another of the target points and remembers the choice.</summary>
    public void SetPiecePosition(int position)
    {
        if (position < 0 || position >= targetPoints.Length)
        {
            Log.Warning($"loupe position {position} is not one of the {targetPoints.Length} target points");
            return;
        }

        PlayRecord.current.piecePosition = position;
        PlayRecord.Save();
        _currentPiecePosition = position;
        PlaceLoupe(position);
        UpdateLevelBounds();
        session.analytics.PieceMoved(position);
    }

    public void ReloadGold() => _gold.Reload(PlayRecord.current.gold);

    public void ReloadGoldText() => _gold.Show();

    public bool ShouldShowPowerupMenuButton()
    {
        if (_level == null || _level.daily || _level.zen || _level.tutorial)
        {
            return false;
        }

        return PlayRecord.current.powerupStoreTutorialCompleted;
    }

    // Input switch.

    public void DisableGameUI()
    {
        CancelZoom();
        _gameUIDisabled = true;
        if (scrollView != null)
        {
            scrollView.enabled = false;
        }

        if (gameCanvasGroup != null)
        {
            gameCanvasGroup.interactable = false;
            gameCanvasGroup.blocksRaycasts = false;
        }
    }

    public void EnableGameUI()
    {
        _gameUIDisabled = false;
        if (scrollView != null)
        {
            scrollView.enabled = true;
        }

        if (gameCanvasGroup != null)
        {
            gameCanvasGroup.interactable = true;
            gameCanvasGroup.blocksRaycasts = true;
        }
    }

    public void Pause()
    {
        _pauseGameUIWasDisabled = _gameUIDisabled;
        if (!_gameUIDisabled)
        {
            DisableGameUI();
        }
    }

    /// <summary>Gives input back only if it was on when the game paused; a sequence that had it off keeps it off.</summary>
    public void Resume()
    {
        if (!_pauseGameUIWasDisabled)
        {
            EnableGameUI();
        }
    }

    // Leaving.

    public void Quit()
    {
        _levelState?.SetDuration(levelDuration);
        if (_level != null && _level.zen)
        {
            session.analytics.ZenModeEnded(zenModePiecesFoundThisRound, session.zenMaps.zenLevelIdentifier);
            zenModePiecesFoundThisRound = 0;
        }

        session.exits.QuitToMenus(_level != null && (_level.daily || _level.zen));
    }

    public void QuitAndGoToLeaderboardsMenu()
    {
        _levelState?.SetDuration(levelDuration);
        session.exits.QuitToLeaderboards();
    }

    /// <summary>The first-level tutorial's end, skipped or completed.</summary>
    public void FinishTutorial(bool skipped) => _progression.FinishTutorial(skipped);

    /// <summary>Replaces the zen map while the transition covers the screen.</summary>
    public IEnumerator ZenModeChangeMapRoutine()
    {
        if (_level == null)
        {
            yield break;
        }

        var previous = session.zenMaps.zenLevelIdentifier;
        session.reactions.ReleaseMap();
        yield return session.zenMaps.Build(_level, GetMapIDForZenMode());
        session.analytics.ZenModeMapChange(previous, session.zenMaps.zenLevelIdentifier);
        _levelState = new LevelState(_level, session);
        _levelSize = _level.GetBackgroundSize() * pixelsPerUnit;
        if (mapCamera?.camera != null)
        {
            // Each map has its own colour around it.
            mapCamera.camera.backgroundColor = _level.backgroundColor;
        }

        OnLevelPrepared();
        UpdateLevelBounds();
        SetContentOffset(Vector2.Zero);
        if (targetLoupe != null)
        {
            SetShown(targetLoupe.sceneObject, true);

            // A map finished by a find left the loupe faded out.
            if (targetLoupe.canvasGroup != null)
            {
                targetLoupe.canvasGroup.alpha = 1f;
            }

            var z = _view.zoom;
            targetLoupe.transform.localScale = new Vector3(z, z, z);
        }

        SetCurrentTarget(_levelState.NextTarget(null), false);
    }

    private static void SetLevelVolume(float zoom)
    {
        if (AudioManager.instanceExists)
        {
            // Views nearer than zoom 1 (tall windows) play the map's sounds at full volume, no louder.
            AudioManager.instance.SetLevelVolume(MathF.Min(zoom, 1f));
        }
    }

    // Zen rotation.

    public static void RandomizeZenMode() => zenModeMapIDToLoad = Rng.Range(0, 100);

    public static int GetMapIDForZenMode()
    {
        zenModeMapIDToLoad++;
        return zenModeMapIDToLoad % 10;
    }

    /// <summary>Gives up the current zen target: it counts as found (zen stores nothing) and the next one comes up.</summary>
    public void ZenModeSkipCharacter()
    {
        if (_levelState == null || _currentTarget == null)
        {
            return;
        }

        session.analytics.ZenModeSkip();
        _levelState.TargetFound(_currentTarget, levelDuration);
        var next = _levelState.NextTarget(_currentTarget);
        if (next != null)
        {
            ChangeTarget(next);
        }
        else
        {
            ZenModeChangeMap();
        }
    }

    /// <summary>Asks for a new zen map behind the transition.</summary>
    public void ZenModeChangeMap() => session.exits.ZenModeChangeMap();

    /// <summary>The per-frame play step, after every other update; nothing while loading or while play input is off.</summary>
    protected override void LateUpdate()
    {
        if (_levelLoading || _gameUIDisabled || _levelState == null)
        {
            return;
        }

        session.powerUps.UpdateActivePowerUp(_currentTargetPosition, Center());
        levelDuration += Time.deltaTime;
        ApplyContentSize();
        StepTargetFound(Time.deltaTime);
        if (_tutorial)
        {
            UpdateTargetArrow();
        }
    }

    private void OnLevelPrepared()
    {
        levelPrepared?.Invoke(this);

        // A level saved with enough finds but no unlock (the threshold was lowered) unlocks when opened.
        _progression.CheckNextLevelUnlocked();
    }

    private void ReportLevelStarted(Level level, string identifier)
    {
        if (level.daily)
        {
            session.analytics.DailyLevelStarted();
        }
        else if (level.zen)
        {
            session.analytics.ZenModeStarted(session.zenMaps.zenLevelIdentifier);
        }
        else
        {
            session.analytics.LevelStarted(identifier);
        }
    }

    /// <summary>
    /// Sizes the content (and places its pivot) so that the scroll view's edges fall exactly on the allowed
    /// offsets at the current zoom; a resized window brings new bounds and zoom limits.
    /// </summary>
    private void ApplyContentSize()
    {
        if (content == null || _level == null)
        {
            return;
        }

        var view = ViewSize();
        if (view != _viewSize)
        {
            UpdateLevelBounds();
            return;
        }

        var z = _view.zoom;
        _bounds.OffsetRange(z, view, LoupePoint(), out var lo, out var hi);
        var screen = view + hi - lo;
        _targetBounds = screen - (z * _levelSize);
        if (screen.X <= 0f || screen.Y <= 0f)
        {
            return;
        }

        var size = screen / z;
        var pivot = ((view * 0.5f) + hi) / screen;
        if (content.sizeDelta != size)
        {
            content.sizeDelta = size;
        }

        if (content.pivot != pivot)
        {
            content.pivot = pivot;
        }
    }

    /// <summary>The nearest content offset the bounds allow at the current zoom.</summary>
    public Vector2 ClampToBounds(Vector2 offset)
    {
        if (_level == null)
        {
            return offset;
        }

        _bounds.OffsetRange(_view.zoom, ViewSize(), LoupePoint(), out var lo, out var hi);
        return Vector2.Clamp(offset, lo, hi);
    }

    private Vector2 ViewSize() => scrollView?.viewRect?.rect.size ?? Vector2.Zero;

    // The loupe's resting point (it wanders during a find's show; the bounds must not).
    private Vector2 LoupePoint()
    {
        if (targetPoints.Length == 0)
        {
            return Vector2.Zero;
        }

        var p = targetPoints[Math.Clamp(_currentPiecePosition, 0, targetPoints.Length - 1)].localPosition;
        return new Vector2(p.X, p.Y);
    }

    private Vector2 LoupeLocalPosition()
    {
        var p = targetLoupe?.transform.localPosition ?? Vector3.Zero;
        return new Vector2(p.X, p.Y);
    }

    private void PlaceLoupe(int position)
    {
        if (targetLoupe != null && position >= 0 && position < targetPoints.Length)
        {
            targetLoupe.transform.position = targetPoints[position].position;
        }

        // The tutorial arrow circles the loupe wherever the loupe stands.
        if (targetArrow != null && position >= 0 && position < targetPoints.Length)
        {
            targetArrow.position = targetPoints[position].position;
        }
    }

    /// <summary>Moves the map content; the map camera follows on the next scroll event.</summary>
    internal void SetContentOffset(Vector2 offset)
    {
        if (content != null)
        {
            content.anchoredPosition = offset;
        }
    }

    internal static void SetShown(SceneObject? obj, bool shown) => obj?.SetActive(shown);

    private static Color Greyed(Color c)
    {
        var g = (c.r * 0.299f) + (c.g * 0.587f) + (c.b * 0.114f);
        return new Color(g, g, g, 1f);
    }

    /// <summary>
    /// The map pictures share one material that the target camera turns grey while it draws; a map made
    /// without one gets the grey-capable sprite material on its background, props and decoys.
    /// </summary>
    private static void PrepareBackgroundMaterial(Level level)
    {
        if (level.backgroundMaterial == null)
        {
            var shared = Resources.Load<Peekhaven.Engine.Rendering.Material>("shaders/grayscale");
            if (shared == null)
            {
                return;
            }

            level.backgroundMaterial = new Peekhaven.Engine.Rendering.Material(shared) { name = $"{level.identifier} background" };
        }

        foreach (var r in level.sceneObject.GetComponentsInChildren<Peekhaven.Engine.Rendering.SpriteRenderer>(true))
        {
            if (r.GetComponentInParent<Target>() == null && r.material == Peekhaven.Engine.Rendering.Material.defaultSprite)
            {
                r.material = level.backgroundMaterial;
            }
        }
    }
}
