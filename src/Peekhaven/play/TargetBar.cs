using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Helpers;

namespace Peekhaven.Play;

/// <summary>
/// The row of target cells along the bottom of the play screen: unfound cells first in level order, found
/// ones after them. Only cells on screen hold a target camera; cameras move between cells through a pool.
/// </summary>
public sealed class TargetBar : Component
{
    public const float LayoutDuration = 0.5f;

    public GameController? gameManager;
    public FadeGroup? canvasGroup;
    public ScrollRect? scrollRect;
    public RectTransform? cellsContainer;
    public TargetCell? cellTemplate;
    public Transform? cameraContainer;
    public TargetCamera? cameraTemplate;
    public float cellPadding;
    public float cellSpacing;
    public float cellWidth;

    /// <summary>
    /// How many cell pictures are drawn per frame, in turn. The cells' targets still move, at a few
    /// pictures a second each, which at their size reads as the same idle loop.
    /// </summary>
    public int picturesPerFrame = 2;

    /// <summary>Tabs at the bar's ends, shown while more cells lie beyond that end; a click turns a page.</summary>
    public RectTransform? scrollLeftHint;
    public RectTransform? scrollRightHint;

    private LevelState? _levelState;
    private readonly List<TargetCell> _cells = new();
    private readonly List<TargetCell> _hiddenCells = new();
    private readonly List<TargetCell> _foundCells = new();
    private readonly List<TargetCamera> _cameraPool = new();
    private int _numCells;
    private int _selectedIndex = -1;
    private int _camerasCreated;
    private int _nextPicture;
    private int _pictureSize;
    [NonSerialized]
    private Canvas? _canvas;
    [NonSerialized]
    private GameController? _connected;

    // What the found animation runs on; the bar's own, never copied with it.
    [NonSerialized]
    private readonly RoutineLoop _found;
    [NonSerialized]
    private readonly RoutineSteps _foundRoutine;
    [NonSerialized]
    private readonly Queue<TargetCell?> _foundQueue = new(2);
    [NonSerialized]
    private TargetCell? _foundCell;

    public TargetBar()
    {
        _found = new RoutineLoop(this, FoundSteps, onAbandoned: ShowFoundAtOnce);
        _foundRoutine = new RoutineSteps(FoundRoutineSteps);
    }

    public IReadOnlyList<TargetCell> cells => _cells;

    public int selectedIndex => _selectedIndex;

    public int pooledCameraCount => _cameraPool.Count;

    /// <summary>How many cameras the bar has ever made; the pool keeps this from growing while scrolling.</summary>
    public int camerasCreated => _camerasCreated;

    /// <summary>Builds one cell per target of the level, in level order.</summary>
    public void Setup(LevelState levelState)
    {
        _levelState = levelState;
        _selectedIndex = -1;
        DropFound();
        foreach (var cell in _cells)
        {
            // The camera outlives the cell: back to the pool before the cell goes.
            if (cell.targetCamera != null)
            {
                _cameraPool.Add(cell.targetCamera);
                cell.ClearCamera();
            }

            SceneObject.Destroy(cell.sceneObject);

            // Destroy is deferred; leave the container's children to the new cells now.
            cell.transform.SetParent(null, false);
        }

        _cells.Clear();
        for (var i = 0; i < levelState.targetStates.Count; i++)
        {
            if (cellTemplate == null)
            {
                break;
            }

            var cell = SceneObject.Instantiate(cellTemplate, cellsContainer);
            cell.sceneObject.SetActive(true);
            cell.name = $"Cell {i}";
            var index = i;
            cell.button?.onClick.AddListener(() => TargetTapped(index));
            cell.SetTargetState(levelState.targetStates[i]);
            _cells.Add(cell);
        }

        _numCells = _cells.Count;

        // Room for every cell up front, so re-laying out and handing cameras back never grows a list.
        _hiddenCells.EnsureCapacity(_numCells);
        _foundCells.EnsureCapacity(_numCells);
        _cameraPool.EnsureCapacity(Math.Max(_numCells, _camerasCreated));
        UpdateLayout(false);
    }

    public void SetSelectedTarget(TargetState? targetState, bool animated)
    {
        var index = targetState == null || _levelState == null ? -1 : _levelState.targetStates.IndexOf(targetState);
        if (_selectedIndex >= 0 && _selectedIndex < _cells.Count)
        {
            _cells[_selectedIndex].SetSelected(false);
        }

        _selectedIndex = index;
        if (index < 0 || index >= _cells.Count)
        {
            _selectedIndex = -1;
            return;
        }

        _cells[index].SetSelected(true);
        ScrollToSelectedIndex(animated);
    }

    /// <summary>Puts every cell's selected look right again (after the bar was hidden while the selection moved).</summary>
    public void RefreshSelection()
    {
        for (var i = 0; i < _cells.Count; i++)
        {
            _cells[i].SetSelected(i == _selectedIndex);
        }

        UpdateLayout(false);
        ScrollToSelectedIndex(false);
    }

    public void ScrollToSelectedIndex(bool animated)
    {
        if (scrollRect != null && _selectedIndex >= 0)
        {
            scrollRect.ScrollToIndex(_selectedIndex, animated);
        }
    }

    /// <summary>Marks the selected cell found at once and moves it to the end; not waited for.</summary>
    public void TargetFound()
    {
        if (_selectedIndex >= 0 && _selectedIndex < _cells.Count)
        {
            var cell = _cells[_selectedIndex];
            if (cell.targetState != null)
            {
                cell.SetTargetState(cell.targetState);
            }
        }

        UpdateLayout(true);
    }

    /// <summary>The found animation of the selected cell, then the cell slides to the end of the row.</summary>
    public IEnumerator TargetFoundRoutine() => _foundRoutine.Begin();

    private IEnumerator FoundRoutineSteps()
    {
        while (true)
        {
            yield return PlayTargetFound();
            yield return RoutineSteps.End;
        }
    }

    /// <summary>
    /// <see cref="TargetFoundRoutine"/> without a routine of the caller's own: yield the result to wait for all of
    /// it. Finds asked for while one plays follow it in turn; a find makes no garbage once the bar has played one.
    /// </summary>
    public IYieldInstruction PlayTargetFound()
    {
        _foundQueue.Enqueue(_selectedIndex >= 0 && _selectedIndex < _cells.Count ? _cells[_selectedIndex] : null);
        return _found.Run();
    }

    private IEnumerator FoundSteps()
    {
        while (true)
        {
            _foundCell = _foundQueue.Dequeue();
            if (_foundCell != null && !_foundCell.IsDestroyed)
            {
                yield return _foundCell.SetFound();
            }

            _foundCell = null;
            yield return Wait.Seconds(0.2f);
            UpdateLayout(true);
            yield return Wait.Seconds(0.3f);
            yield return RoutineSteps.End;
        }
    }

    // A hidden bar plays no routine, and nobody sees it: finds cut short, or asked for meanwhile, end at once.
    private void ShowFoundAtOnce()
    {
        Complete(_foundCell);
        _foundCell = null;
        while (_foundQueue.Count > 0)
        {
            Complete(_foundQueue.Dequeue());
        }

        if (!IsDestroyed)
        {
            UpdateLayout(false);
        }

        static void Complete(TargetCell? cell)
        {
            if (cell != null && !cell.IsDestroyed)
            {
                cell.CompleteFound();
            }
        }
    }

    // A new level's cells replace the old ones: a find still playing on those has nothing left to show.
    private void DropFound()
    {
        _found.Stop();
        _foundQueue.Clear();
        _foundCell = null;
    }

    public void TargetTapped(int index)
    {
        if (gameManager != null && _levelState != null && index >= 0 && index < _levelState.targetStates.Count)
        {
            gameManager.ChangeTarget(_levelState.targetStates[index]);
        }
    }

    /// <summary>Places unfound cells first and found ones after, each in level order; moves on screen are animated.</summary>
    public void UpdateLayout(bool animated)
    {
        _hiddenCells.Clear();
        _foundCells.Clear();
        foreach (var cell in _cells)
        {
            (cell.targetState?.state == TargetState.State.Found ? _foundCells : _hiddenCells).Add(cell);
        }

        var (left, right) = VisibleWindow();
        var x = cellPadding;
        x = Place(_hiddenCells, x, left, right, animated);
        x = Place(_foundCells, x, left, right, animated);
        if (cellsContainer != null)
        {
            cellsContainer.sizeDelta = new Vector2(x + cellPadding - cellSpacing, cellsContainer.sizeDelta.Y);
        }
    }

    /// <summary>Gives on-screen cells a camera and takes it back from the others.</summary>
    public void UpdateVisibleCells()
    {
        // Hand cameras back before handing them out, so a scroll reuses them instead of making new ones.
        foreach (var cell in _cells)
        {
            if (!IsOnScreen(cell))
            {
                UnloadCell(cell);
            }
        }

        foreach (var cell in _cells)
        {
            if (IsOnScreen(cell))
            {
                LoadCell(cell);
            }
        }
    }

    private bool IsOnScreen(TargetCell cell)
    {
        var (left, right) = VisibleWindow();
        var half = cellWidth * 0.5f;
        var x = cell.rectTransform?.anchoredPosition.X ?? 0f;
        var min = x - half;
        var max = x + half;
        return (min >= left && min <= right) || (max >= left && max <= right);
    }

    public void LoadCell(TargetCell cell)
    {
        if (cell.targetCamera == null)
        {
            var camera = GetPooledCamera();
            if (camera != null)
            {
                cell.SetCamera(camera);
            }
        }
    }

    public void UnloadCell(TargetCell cell)
    {
        if (cell.targetCamera != null)
        {
            _cameraPool.Add(cell.targetCamera);
            cell.ClearCamera();
        }
    }

    public TargetCamera? GetPooledCamera()
    {
        TargetCamera? camera;
        if (_cameraPool.Count == 0)
        {
            if (cameraTemplate == null)
            {
                return null;
            }

            camera = SceneObject.Instantiate(cameraTemplate, cameraContainer);
            if (camera.camera != null)
            {
                // The bar decides when each picture is drawn.
                camera.camera.renderOnRequest = true;
            }

            if (_pictureSize > 0)
            {
                camera.SetPictureSize(_pictureSize);
            }

            _camerasCreated++;
            _cameraPool.EnsureCapacity(_camerasCreated);
        }
        else
        {
            camera = _cameraPool[^1];
            _cameraPool.RemoveAt(_cameraPool.Count - 1);
        }

        camera.level = _levelState?.level;
        return camera;
    }

    protected override void LateUpdate()
    {
        UpdateVisibleCells();
        UpdateScrollHints();
        FitPictureSize();
        RequestPictures();
    }

    /// <summary>
    /// Asks up to <see cref="picturesPerFrame"/> cell cameras to draw this frame: first those with no picture
    /// of their target yet (a cell that just scrolled in), then the rest in turn.
    /// </summary>
    public void RequestPictures()
    {
        var budget = picturesPerFrame;
        for (var i = 0; i < _cells.Count && budget > 0; i++)
        {
            var camera = _cells[i].targetCamera;
            if (camera != null && !camera.hasPicture && Request(camera))
            {
                budget--;
            }
        }

        var n = _cells.Count;
        var start = _nextPicture;
        for (var k = 0; k < n && budget > 0; k++)
        {
            var i = (start + k) % n;
            var camera = _cells[i].targetCamera;
            if (camera != null && Request(camera))
            {
                budget--;
                _nextPicture = (i + 1) % n;
            }
        }
    }

    private static bool Request(TargetCamera camera)
    {
        var c = camera.camera;
        if (c == null || c.renderRequested)
        {
            return false;
        }

        c.RequestRender();
        return true;
    }

    // Pictures as big as a raised, enlarged cell shows on screen, and no bigger.
    private void FitPictureSize()
    {
        _canvas ??= GetComponentInParent<Canvas>();
        var scale = _canvas?.currentScale ?? 1f;
        var size = (int)MathF.Ceiling(cellWidth * TargetCell.SelectedScale * scale);
        if (size == _pictureSize || size <= 0)
        {
            return;
        }

        _pictureSize = size;
        foreach (var cell in _cells)
        {
            cell.targetCamera?.SetPictureSize(size);
        }

        foreach (var camera in _cameraPool)
        {
            camera.SetPictureSize(size);
        }
    }

    /// <summary>Shows each end's tab while cells lie beyond that end.</summary>
    public void UpdateScrollHints()
    {
        var (left, right) = VisibleWindow();
        var width = cellsContainer?.sizeDelta.X ?? 0f;
        ShowHint(scrollLeftHint, left > 1f);
        ShowHint(scrollRightHint, width - right > 1f);
    }

    /// <summary>Scrolls a view's width less one cell towards the end (+1) or the start (−1), stopping at the ends.</summary>
    public void ScrollPage(int direction)
    {
        if (scrollRect == null || cellsContainer == null)
        {
            return;
        }

        var (left, right) = VisibleWindow();
        var view = right - left;
        var step = MathF.Max(view - cellWidth - cellSpacing, cellWidth);
        var lowest = MathF.Min(0f, view - cellsContainer.sizeDelta.X);
        var x = Math.Clamp(cellsContainer.anchoredPosition.X - (Math.Sign(direction) * step), lowest, 0f);
        scrollRect.StopMovement();
        Tweens.Kill(cellsContainer);
        cellsContainer.TweenAnchorPosX(x, Helpers.ScrollRectHelpers.AnimationDuration).SetRecyclable();
    }

    private static void ShowHint(RectTransform? hint, bool shown)
    {
        if (hint != null && hint.sceneObject.activeSelf != shown)
        {
            hint.sceneObject.SetActive(shown);
        }
    }

    protected override void OnEnable()
    {
        Connect();
    }

    protected override void OnDisable()
    {
        Disconnect();

        // A hidden bar (zen) must not keep its cameras drawing every frame.
        foreach (var cell in _cells)
        {
            if (!cell.IsDestroyed)
            {
                UnloadCell(cell);
            }
        }
    }

    // The builder may set the controller after the bar was first enabled.
    protected override void Start() => Connect();

    private void Connect()
    {
        if (ReferenceEquals(_connected, gameManager))
        {
            return;
        }

        Disconnect();
        if (gameManager != null)
        {
            gameManager.levelPrepared += OnLevelPrepared;
            gameManager.currentTargetChanged += OnCurrentTargetChanged;
            _connected = gameManager;
        }
    }

    private void Disconnect()
    {
        if (_connected != null)
        {
            _connected.levelPrepared -= OnLevelPrepared;
            _connected.currentTargetChanged -= OnCurrentTargetChanged;
            _connected = null;
        }
    }

    private void OnLevelPrepared(GameController controller)
    {
        if (IsDestroyed || controller != gameManager || controller.levelState == null)
        {
            return;
        }

        Setup(controller.levelState);
        SetSelectedTarget(controller.currentTarget, false);
        controller.UpdateProgressBar();
    }

    private void OnCurrentTargetChanged(TargetState? targetState, bool animated)
    {
        // Before the first level is set up there is nothing to select.
        if (!IsDestroyed && _levelState != null)
        {
            SetSelectedTarget(targetState, animated);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var camera in _cameraPool)
        {
            if (!camera.IsDestroyed)
            {
                SceneObject.Destroy(camera.sceneObject);
            }
        }

        _cameraPool.Clear();
    }

    private float Place(List<TargetCell> cells, float x, float left, float right, bool animated)
    {
        var half = cellWidth * 0.5f;
        foreach (var cell in cells)
        {
            var rt = cell.rectTransform;
            if (rt == null)
            {
                continue;
            }

            var target = new Vector2(x + half, -half);
            var from = rt.anchoredPosition.X;
            var min = Math.Min(from, target.X) - half;
            var max = Math.Max(from, target.X) + half;
            var onScreen = (min >= left && min <= right) || (max >= left && max <= right) || (min <= left && max >= right);
            if (animated && onScreen)
            {
                cell.SlideTo(target, LayoutDuration);
            }
            else
            {
                cell.PlaceAt(target);
            }

            x += cellWidth + cellSpacing;
        }

        return x;
    }

    private (float left, float right) VisibleWindow()
    {
        var contentX = cellsContainer?.anchoredPosition.X ?? 0f;
        var view = scrollRect?.viewRect?.rect.width ?? 0f;
        return (-contentX, view - contentX);
    }
}
