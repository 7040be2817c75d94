using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Haptics;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Helpers;
using Peekhaven.Persistence;
using Peekhaven.Presentation.Effects;

namespace Peekhaven.Play;

// The found sequence: celebrate, record, pay, and move on to the next target or the end of the level.
public sealed partial class GameController
{
    public const string BuyCardTerm = "Heavy/BuyCard";
    public const string BlockerLayer = "Foreground";
    public const int BlockerOrder = 30000;

    public AudioSource[] levelMatchSounds = Array.Empty<AudioSource>();
    public AudioSource[] zenLevelMatchSounds = Array.Empty<AudioSource>();
    public SkeletalEffectGenerator? effectGenerator;
    public CoinRewards? coinRewards;
    public TargetBar? targetBarView;
    public ProgressBar? progressBarView;

    private int _levelMatchSoundIndex;
    private int _zenLevelMatchSoundIndex;
    private Routine? _targetFoundRoutine;
    private readonly RoutineSignal _findRequested = new();
    private bool _finding;
    private Level? _findsLevel;
    private bool _tutorialCompleted;
    private SpriteRenderer? _blocker;

    /// <summary>True while the found sequence runs; play input is off for all of it.</summary>
    public bool isTargetFoundRunning => _finding && _targetFoundRoutine is { isRunning: true };

    /// <summary>Counts finished found sequences (tests and the autoplayer wait on it).</summary>
    public int targetFoundCount { get; private set; }

    public SpriteRenderer? blocker => _blocker;

    public int levelMatchSoundIndex => _levelMatchSoundIndex;

    /// <summary>Starts the found sequence for the current target; a second request while one runs is ignored.</summary>
    public void TargetFound()
    {
        if (isTargetFoundRunning || _currentTarget == null || _levelState == null)
        {
            return;
        }

        // One routine serves every find of the controller's life: it sleeps between finds, so a find starts none.
        if (_targetFoundRoutine is not { isRunning: true })
        {
            _targetFoundRoutine = StartRoutine(TargetFoundRoutine());
        }

        _finding = true;
        _findRequested.Set();
    }

    /// <summary>Hides the progress bar once everything is found; otherwise shows found/total and the unlock marker.</summary>
    public void UpdateProgressBar()
    {
        if (_levelState == null || _level == null)
        {
            return;
        }

        var found = _levelState.currentUnlockCount;
        var total = _levelState.totalUnlockCount;
        if (found >= total)
        {
            progressBar?.SetActive(false);
            return;
        }

        var view = progressBarView ?? progressBar?.GetComponent<ProgressBar>();
        if (view == null)
        {
            return;
        }

        view.atLastLevel ??= TargetFoundHandOffs.atLastLevel;
        if (!_level.daily && !_level.zen)
        {
            view.SetMarker(found, _level.nextLevelUnlock, total);
        }

        view.SetProgress(found, total);
    }

    /// <summary>
    /// Whether a find that lifts the balance past a multiple of the card price hints at buying a card.
    /// <paramref name="gold"/> is the balance before this find's coins.
    /// </summary>
    public static bool ShouldShowCardNotification(bool powerUpTutorialsFinished, bool tutorial, bool zen, bool allCollectiblesUnlocked,
        bool willShowCategoryCompleted, int gold, int goldReward, int collectiblePrice)
        => powerUpTutorialsFinished && !tutorial && !zen && !allCollectiblesUnlocked && !willShowCategoryCompleted
           && collectiblePrice > 0 && MathHelpers.PassedThresholdMod(gold, goldReward, collectiblePrice);

    /// <summary>Targets still needed for the next level when that is 1 or 2 (the reminder is worth it); 0 otherwise.</summary>
    public static int CloseToNextLevelCount(int found, int nextLevelUnlock)
    {
        var needed = nextLevelUnlock - found;
        return found < nextLevelUnlock && needed is 1 or 2 ? needed : 0;
    }

    private IEnumerator TargetFoundRoutine()
    {
        while (true)
        {
            yield return _findRequested;
            var current = _currentTarget;
            var level = _level;
            var levelState = _levelState;
            var loupe = targetLoupe;
            if (current == null || level == null || levelState == null)
            {
                _finding = false;
                continue;
            }

            var target = current.target;

            // Phase 1: lock and centre.
            DisableGameUI();
            CancelTargetNearby();
            _targetNearby = false;
            _targetFoundTimer = 0f;
            if (_pointerCount > 0)
            {
                _pointerCount = 0;
                var camera = targetCamera;
                if (camera != null)
                {
                    Tween.To<float>(camera, static o => ((TargetCamera)o).backgroundAlpha, static (o, a) => ((TargetCamera)o).backgroundAlpha = a, 1f, 0.15f)
                        .SetRecyclable();
                }

                loupe?.shadow?.TweenFade(1f, 0.15f).SetRecyclable();
                if (PlayHandOffs.currentPowerUp == PowerUps.PowerUpType.HotCold)
                {
                    TargetFoundHandOffs.restoreHotColdShadow?.Invoke();
                }
            }

            Haptic.Play(HapticType.HeavyImpact);
            PlayMatchSound(level.zen);
            var loupeLocal = loupe?.transform.localPosition ?? Vector3.Zero;
            var loupe2 = new Vector2(loupeLocal.X, loupeLocal.Y);
            if (mapCamera != null)
            {
                var to = -(_currentTargetPosition + (loupe2 / _zoom)) / pixelsPerUnit;
                var z = mapCamera.transform.localPosition.Z;
                yield return mapCamera.transform.TweenLocalMove(new Vector3(to.X, to.Y, z), 0.1f).SetRecyclable().WaitForCompletion();
            }

            // Phase 2: decide.
            SetContentOffset((_currentTargetPosition * _zoom) + loupe2);
            var saveData = PlayRecord.current;
            if (!ReferenceEquals(_findsLevel, level))
            {
                // Taken at the level's first find, before this run could complete the tutorial.
                _findsLevel = level;
                _tutorialCompleted = level.tutorial && saveData.tutorialCompleted;
            }

            var step = level.tutorial ? TargetFoundHandOffs.firstTutorialStep?.Invoke() : null;
            var tutorialFirstMatch = step == "Match";
            var tutorialCollect = step == "Collect";
            var goldReward = target.goldReward;
            var awardCoins = goldReward >= 1 && !_tutorialCompleted && !level.zen;
            var willShowCategoryCompleted = level.categoryNotebook != null && (TargetFoundHandOffs.notebookOneTargetRemaining?.Invoke(current) ?? false);
            var powerUpTutorialsFinished = saveData.categoryTutorialCompleted && saveData.collectibleTutorialCompleted && saveData.powerupStoreTutorialCompleted;
            var showCardNotification = ShouldShowCardNotification(powerUpTutorialsFinished, level.tutorial, level.zen,
                TargetFoundHandOffs.allCollectiblesUnlocked?.Invoke() ?? false, willShowCategoryCompleted, saveData.gold, goldReward,
                TargetFoundHandOffs.collectiblePrice?.Invoke() ?? 0);
            if (tutorialCollect)
            {
                TargetFoundHandOffs.hideTutorialPopup?.Invoke(0f);
            }

            if (!tutorialFirstMatch)
            {
                targetBarView?.ScrollToSelectedIndex(true);
            }

            var targetAnchorPos = loupeLocal;
            var targetTransform = target.transform;
            var targetParent = targetTransform.parent;
            var targetSiblingIndex = targetTransform.GetSiblingIndex();
            var targetPosition = targetTransform.position;
            var targetScale = targetTransform.localScale;
            var scale = target.ScaleThatFits(1.5f, new Vector2(1000f, 1000f));
            if (awardCoins && goldIndicatorTargetContainer != null && goldIndicator != null && loupe?.anchorPoint != null)
            {
                // Above the enlarged target: the loupe's anchor as it will stand once the loupe sits at the centre.
                var a = loupe.anchorPoint.position - loupe.transform.position + ShowCentre(loupe);
                var k = (goldIndicatorTargetContainer.parent?.lossyScale.X ?? 1f) * _zoom;
                var z = goldIndicatorTargetContainer.position.Z;
                goldIndicatorTargetContainer.position = new Vector3(a.X, a.Y + (k * ((pixelsPerUnit * scale * TargetHeight(target) * 0.5f) + 1f)), z);

                // The counter fills its container; give the stand-in the same size so it does not shrink.
                if (goldIndicatorContainer != null)
                {
                    goldIndicatorTargetContainer.sizeDelta = goldIndicatorContainer.rect.size;
                }

                goldIndicator.SetParent(goldIndicatorTargetContainer, false);
            }

            var pivot = target.pivot ?? targetTransform;
            var sorting = target.sortingGroup;
            var oldLayer = sorting?.sortingLayerName;
            var oldOrder = sorting?.sortingOrder ?? 0;
            var shadow = level.zen ? null : ShadowFor(target);

            if (level.zen)
            {
                zenModePiecesFoundThisRound++;
                if (loupe?.canvasGroup != null)
                {
                    yield return loupe.canvasGroup.TweenFade(0f, 1.5f).SetRecyclable().WaitForCompletion();
                }

                if (loupe != null)
                {
                    loupe.transform.localScale = Vector3.Zero;
                }
            }
            else
            {
                // Phase 3: show.
                var blocker = EnsureBlocker(level);
                if (blocker != null)
                {
                    var p = pivot.position;
                    var container = blocker.transform.parent ?? blocker.transform;
                    container.position = new Vector3(p.X, p.Y, container.position.Z);
                    var width = blocker.sprite != null ? blocker.sprite.size.X / blocker.sprite.pixelsPerUnit : 1f;
                    blocker.transform.localScale = Vector3.One * (BlockerCover / MathF.Max(_zoom, 0.05f) / MathF.Max(width, 0.01f));
                    blocker.color = blocker.color.WithAlpha(0f);
                    FadeRenderer(blocker, 1f, 0.3f);
                    // Ends with the blocker's other tweens, killed by target when the target goes back.
                    blocker.transform.TweenLocalRotate(blocker.transform.localRotation - 360f, 5f)
                        .SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear).SetTarget(blocker).SetRecyclable();
                }

                var pivotWorld = pivot.position;
                targetTransform.SetParent(level.aboveBlocker ?? targetParent, true);
                if (sorting != null)
                {
                    sorting.sortingLayerName = BlockerLayer;
                    sorting.sortingOrder = BlockerOrder + 1;
                }

                targetTransform.TweenMove(new Vector3(pivotWorld.X, pivotWorld.Y, targetPosition.Z), 0.3f).SetRecyclable();
                targetTransform.TweenScale(new Vector3(scale, scale, targetScale.Z), 0.3f).SetRecyclable();
                if (shadow != null)
                {
                    shadow.sceneObject.SetActive(true);
                    shadow.Fade(0.3f, 0.3f);
                }

                if (loupe != null)
                {
                    loupe.transform.TweenScale(Vector3.One, 0.15f).SetRecyclable();
                    loupe.rectTransform?.TweenAnchorPos(Vector2.Zero, 0.15f).SetRecyclable();
                }

                if (effectGenerator != null)
                {
                    var fx = effectGenerator.target;
                    if (fx != null)
                    {
                        fx.position = new Vector3(pivotWorld.X, pivotWorld.Y, fx.position.Z);
                    }

                    effectGenerator.target?.sceneObject.SetActive(true);
                    effectGenerator.StartGenerating();
                }

                if (loupe != null)
                {
                    ZoomLoupePicture(TargetLoupe.expandSize / loupe.currentSize, Ease.OutBack);
                    yield return loupe.Expand();
                }
            }

            // Phase 4: record.
            levelState.TargetFound(current, levelDuration);
            if (!level.daily && !level.zen)
            {
                PlayHandOffs.analytics?.Invoke("PieceFound", new object[] { level.identifier, target.sceneObject.name, saveData.piecePosition, Time.time - _currentTargetTimestamp });
            }

            UpdateProgressBar();
            if (showCardNotification)
            {
                TargetFoundHandOffs.showTutorialPopup?.Invoke(BuyCardTerm);
                TargetFoundHandOffs.scheduleUnlockCollectibleNotification?.Invoke();
            }

            if (TargetFoundHandOffs.powerUpMenuTutorialRunning?.Invoke() == true && TargetFoundHandOffs.powerUpMenuTutorialFoundMessage != null)
            {
                yield return TargetFoundHandOffs.powerUpMenuTutorialFoundMessage();
            }

            if (awardCoins)
            {
                if (coinRewards != null)
                {
                    coinRewards.currentGold = _currentGold;
                    yield return coinRewards.AddCoins(goldReward, target.category != null && !level.daily);
                }
                else
                {
                    yield return ShowWait;
                }

                // The tutorial's coins are shown but not credited here; keep the counter where the show left it.
                if (!level.tutorial)
                {
                    ReloadGold();
                }
            }
            else if (!level.zen)
            {
                yield return ShowWait;
            }

            // Phase 5: return the target.
            if (showCardNotification)
            {
                TargetFoundHandOffs.hideTutorialPopup?.Invoke(0f);
            }

            if (!level.zen)
            {
                if (_blocker != null)
                {
                    FadeRenderer(_blocker, 0f, 0.3f);
                }

                targetTransform.TweenMove(targetPosition, 0.3f).SetRecyclable();

                // Back to its own size: the map's targets are not all drawn at scale 1.
                targetTransform.TweenScale(targetScale, 0.3f).SetRecyclable();
                shadow?.Fade(0f, 0.3f);
                loupe?.canvasGroup?.TweenFade(0f, 0.3f).SetRecyclable();
                effectGenerator?.StopGenerating();
                if (loupe != null)
                {
                    ZoomLoupePicture(1f, Ease.InBack);
                    yield return loupe.Contract();
                }

                effectGenerator?.target?.sceneObject.SetActive(false);
                if (loupe != null)
                {
                    loupe.transform.localPosition = targetAnchorPos;
                }


                if (_blocker != null)
                {
                    Tweens.Kill(_blocker);
                    _blocker.color = _blocker.color.WithAlpha(0f);
                }

                Tweens.Kill(targetTransform, true);
                targetTransform.SetParent(targetParent, true);
                targetTransform.SetSiblingIndex(targetSiblingIndex);
                if (sorting != null && oldLayer != null)
                {
                    sorting.sortingLayerName = oldLayer;
                    sorting.sortingOrder = oldOrder;
                }

                shadow?.sceneObject.SetActive(false);
            }

            if (awardCoins && goldIndicator != null && goldIndicatorContainer != null)
            {
                goldIndicator.SetParent(goldIndicatorContainer, false);
            }

            if (targetBarView != null)
            {
                if (tutorialFirstMatch || level.zen)
                {
                    targetBarView.TargetFound();
                }
                else
                {
                    yield return targetBarView.PlayTargetFound();
                }
            }

            if (!level.zen && loupe != null)
            {
                if (loupe.canvasGroup != null)
                {
                    loupe.canvasGroup.alpha = 1f;
                }

                loupe.transform.localScale = Vector3.Zero;
            }

            if (!level.tutorial)
            {
                Prefs.SetInt(targetsFoundKey, Prefs.GetInt(targetsFoundKey, 0) + 1);
                if (TargetFoundHandOffs.shouldRequestAppReview?.Invoke() == true)
                {
                    TargetFoundHandOffs.requestAppReview?.Invoke();
                }
            }

            var story = !level.daily && !level.zen;
            if (!saveData.photoTutorialCompleted && story && !level.tutorial && !willShowCategoryCompleted && powerUpTutorialsFinished)
            {
                saveData.photoTutorialPieces++;
                if (saveData.photoTutorialPieces > 3)
                {
                    TargetFoundHandOffs.startPhotoTutorial?.Invoke();
                }
            }

            if (level.categoryNotebook != null)
            {
                TargetFoundHandOffs.notebookSetFound?.Invoke(levelState.targetStates.IndexOf(current), true);
            }

            if (powerupMenuButton != null && powerupMenuButton.sceneObject.activeInHierarchy && saveData.powerupStoreTutorialCompleted
                && !saveData.categoryTutorialCompleted && level.categoryNotebook != null && target.category != null
                && TargetFoundHandOffs.categoryTutorial != null)
            {
                yield return TargetFoundHandOffs.categoryTutorial(current);
            }

            // Phase 6: next target, or the end of the level.
            if (tutorialFirstMatch)
            {
                SetCurrentTarget(levelState.NextTarget(current), false);
                if (TargetFoundHandOffs.firstTutorialNextStep != null)
                {
                    yield return TargetFoundHandOffs.firstTutorialNextStep();
                }
                else
                {
                    // Without the tutorial nobody would give input back.
                    EnableGameUI();
                }
            }
            else if (levelState.isCompleted)
            {
                loupe?.sceneObject.SetActive(false);
                SetCurrentTarget(null, false);
                EnableGameUI();
                if (tutorialCollect)
                {
                    TargetFoundHandOffs.finishFirstTutorial?.Invoke();
                }

                if (TargetFoundHandOffs.levelCompleted != null)
                {
                    TargetFoundHandOffs.levelCompleted(this);
                }
                else if (level.zen)
                {
                    ZenModeChangeMap();
                }
            }
            else
            {
                SetCurrentTarget(levelState.NextTarget(current), true);
                if (level.zen && loupe?.canvasGroup != null)
                {
                    loupe.canvasGroup.alpha = 1f;
                }

                if (loupe != null)
                {
                    yield return loupe.transform.TweenScale(new Vector3(_zoom), 0.3f).SetEase(Ease.OutBack, 3f).SetRecyclable().WaitForCompletion();
                }

                EnableGameUI();
                CheckIfTargetNearby();
                TargetFoundHandOffs.checkNextLevelUnlocked?.Invoke();
                if (story)
                {
                    var needed = CloseToNextLevelCount(levelState.currentUnlockCount, level.nextLevelUnlock);
                    if (needed > 0)
                    {
                        TargetFoundHandOffs.scheduleCloseToNextLevelNotification?.Invoke(needed);
                    }
                }
            }

            // Phase 7: after every branch.
            if (TargetFoundHandOffs.powerUpMenuTutorialRunning?.Invoke() == true)
            {
                TargetFoundHandOffs.powerUpMenuTutorialTargetFound?.Invoke();
            }

            if (TargetFoundHandOffs.categoryTutorialRunning?.Invoke() != true && !saveData.powerupStoreTutorialCompleted && story && !level.tutorial
                && (_levelIndex != 1 || target.category == null))
            {
                TargetFoundHandOffs.startPowerUpMenuTutorial?.Invoke();
            }

            PlayHandOffs.stopActivePowerUp?.Invoke();
            targetFoundCount++;
            _finding = false;
        }
    }

    // Map units the blocker spans at zoom 1: well past the screen's 19.2 at the reference size.
    private const float BlockerCover = 60f;

    /// <summary>
    /// Widens the loupe picture's view with the loupe, so the grown loupe keeps its magnification and shows
    /// the enlarged target over the blocker instead of a blow-up of the target's feet.
    /// </summary>
    private void ZoomLoupePicture(float factor, Ease ease)
    {
        var camera = targetCamera?.camera;
        if (targetCamera == null || camera == null)
        {
            return;
        }

        var normal = targetCamera.desiredSize / targetCamera.pixelsPerUnit * 0.5f;
        Tweens.Kill(camera);
        Tween.To<float>(camera, static o => ((Camera)o).orthographicSize, static (o, v) => ((Camera)o).orthographicSize = v, normal * factor, 0.3f)
            .SetEase(ease, 2f).SetRecyclable();
    }

    /// <summary>World position of the loupe when it stands at anchored (0, 0) during the show.</summary>
    private static Vector3 ShowCentre(TargetLoupe loupe)
    {
        var rt = loupe.rectTransform;
        if (rt == null)
        {
            return loupe.transform.position;
        }

        var here = rt.anchoredPosition;
        rt.anchoredPosition = Vector2.Zero;
        var centre = rt.position;
        rt.anchoredPosition = here;
        return centre;
    }

    private void PlayMatchSound(bool zen)
    {
        var sounds = zen ? zenLevelMatchSounds : levelMatchSounds;
        if (sounds.Length == 0)
        {
            return;
        }

        ref var index = ref zen ? ref _zenLevelMatchSoundIndex : ref _levelMatchSoundIndex;
        index = Math.Clamp(index, 0, sounds.Length - 1);
        sounds[index]?.Play();
        index = (index + 1) % sounds.Length;
    }

    /// <summary>The level's darkening spinner: a picture under the blocker container, made once per level.</summary>
    private SpriteRenderer? EnsureBlocker(Level level)
    {
        var container = level.targetBlockerContainer;
        if (container == null || level.targetBlocker == null)
        {
            return null;
        }

        if (_blocker != null && !_blocker.IsDestroyed && ReferenceEquals(_blocker.transform.parent, container))
        {
            return _blocker;
        }

        var obj = new SceneObject("Blocker Picture");
        obj.transform.SetParent(container, false);
        _blocker = obj.AddComponent<SpriteRenderer>()!;
        _blocker.sprite = level.targetBlocker;
        _blocker.sortingLayerName = BlockerLayer;
        _blocker.sortingOrder = BlockerOrder;
        _blocker.color = Color.white.WithAlpha(0f);
        return _blocker;
    }

    /// <summary>
    /// The target's drop shadow. Maps made without one share a soft ellipse that moves under whichever
    /// target is on show; it is hidden between finds, so one is enough.
    /// </summary>
    private TargetShadow? ShadowFor(Target target)
    {
        if (target.shadow != null)
        {
            return target.shadow;
        }

        if (_sharedShadow == null || _sharedShadow.IsDestroyed)
        {
            _sharedShadow = MakeShadow();
        }

        if (_sharedShadow != null)
        {
            _sharedShadow.transform.SetParent(target.transform, false);
            _sharedShadow.transform.localPosition = new Vector3(0.06f, -0.04f, 0f);
        }

        return _sharedShadow;
    }

    private TargetShadow? _sharedShadow;

    private static TargetShadow? MakeShadow()
    {
        var sprite = Resources.Load<Sprite>("ui/effects#shadow");
        if (sprite == null)
        {
            return null;
        }

        var obj = new SceneObject("Shadow");
        var renderer = obj.AddComponent<SpriteRenderer>()!;
        renderer.sprite = sprite;
        renderer.sortingOrder = -1;
        renderer.color = new Color(0f, 0f, 0f, 0f);
        var shadow = obj.AddComponent<TargetShadow>()!;
        shadow.meshRenderer = renderer;
        obj.SetActive(false);
        return shadow;
    }

    private static void FadeRenderer(SpriteRenderer r, float alpha, float duration)
        => Tween.To<float>(r, static o => ((SpriteRenderer)o).color.a, static (o, a) => ((SpriteRenderer)o).color = ((SpriteRenderer)o).color.WithAlpha(a), alpha, duration)
            .SetRecyclable();

    // A find that pays nothing still holds the show this long; read-only, so shared.
    private static readonly WaitForSeconds ShowWait = new(2f);

    /// <summary>The target's picture height in map units, from the same measure the fit uses.</summary>
    private static float TargetHeight(Target target)
    {
        // ScaleThatFits answers size / (height × 100) when that is below the cap, so a 1-unit box gives the height back.
        var k = target.ScaleThatFits(float.MaxValue, new Vector2(float.MaxValue, 1f));
        return k is > 0f and < float.MaxValue ? 1f / (k * 100f) : 0f;
    }
}
