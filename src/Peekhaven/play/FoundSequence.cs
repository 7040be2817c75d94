/*
 * Plays out what happens once the current target is found, as one pass through Steps. Start lets a
 * pass begin when none is running; Steps then reads the game state afresh, waits on tweens and
 * tutorials by yielding, and ends the pass with RoutineSteps.End, so the next request begins at
 * the top of its loop. Before the show it notes the target's parent, place, scale and sorting, and
 * it puts them back afterwards. The other methods set up the blocker, shadow, effects, loupe view,
 * sound and coin counter. The blocker, shared shadow and sound indexes live on between finds.
 */
using Peekhaven.Comfort;
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Haptics;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.PowerUps;

namespace Peekhaven.Play;

/// <summary>
/// The found sequence: lock and centre on the matched target, decide what this find pays and triggers,
/// show it enlarged above the spinning blocker, record it, pay, put the target back, and move on to the
/// next target or the end of the level. The steps run on one routine loop of the game controller, so a
/// find starts no routine and makes no garbage.
/// </summary>
public sealed class FoundSequence
{
    public const string BuyCardTerm = "Heavy/BuyCard";
    public const string BlockerLayer = "Foreground";
    /// <summary>
    /// The shown target is drawn at one above this, 30001, on the same layer.
    /// </summary>
    public const int BlockerOrder = 30000;

    // Map units the blocker spans at zoom 1: well past the screen's 19.2 at the reference size.
    private const float BlockerCover = 60f;

    // A find that pays nothing still holds the show this long.
    private const float ShowSeconds = 2f;

    private readonly GameController _game;
    private readonly RoutineLoop _finds;
    /// <summary>
    /// Index of the sound the next find plays; the zen sounds keep a separate index, so neither
    /// kind of level disturbs the other's order.
    /// </summary>
    private int _levelMatchSoundIndex;
    private int _zenLevelMatchSoundIndex;
    /// <summary>
    /// The level for which _tutorialCompleted was taken. It is compared by reference, so a
    /// different Level object makes the answer be taken again.
    /// </summary>
    private Level? _findsLevel;
    private bool _tutorialCompleted;
    private SpriteRenderer? _blocker;
    /// <summary>
    /// Stays parented to the last target it was lent to. If it is destroyed along with that target,
    /// ShadowFor makes another.
    /// </summary>
    private TargetShadow? _sharedShadow;

    public FoundSequence(GameController game)
    {
        _game = game;
        _finds = new RoutineLoop(game, Steps);
    }

    /// <summary>True while a find plays; play input is off for all of it.</summary>
    public bool isRunning => _finds.isRunning;

    /// <summary>Finished finds (tests and the autoplayer wait on it).</summary>
    public int finishedCount { get; private set; }

    public SpriteRenderer? blocker => _blocker;

    public int levelMatchSoundIndex => _levelMatchSoundIndex;

    /// <summary>Plays the find of the current target; a second request while one plays is ignored.</summary>
    public void Start()
    {
        if (!isRunning && _game.currentTarget != null && _game.levelState != null)
        {
            _finds.Run();
        }
    }

    private IEnumerator Steps()
    {
        while (true)
        {
            var current = _game.currentTarget;
            var level = _game.level;
            var levelState = _game.levelState;
            // Start does not look at the level, and the state may have changed since, so it is
            // tested again here. A pass that ends this way does not raise finishedCount.
            if (current == null || level == null || levelState == null)
            {
                yield return RoutineSteps.End;
                continue;
            }

            var game = _game;
            var session = game.session;
            var loupe = game.targetLoupe;
            var target = current.target;
            var view = game.view;

            // Lock and centre.
            game.DisableGameUI();
            game.CancelTargetNearby();
            // When a pointer was let go, the loupe is brought back from its pressed look: map
            // background and shadow return to full alpha in 0.15 seconds.
            if (game.ReleasePointers())
            {
                var camera = game.targetCamera;
                if (camera != null)
                {
                    Tween.To<float>(camera, static o => ((TargetCamera)o).backgroundAlpha, static (o, a) => ((TargetCamera)o).backgroundAlpha = a, 1f, 0.15f)
                        .SetRecyclable();
                }

                loupe?.shadow?.TweenFade(1f, 0.15f).SetRecyclable();
                if (session.powerUps.activePowerUpType == PowerUpType.HotCold)
                {
                    session.powerUps.RestoreHotColdShadow();
                }
            }

            Haptic.Play(HapticType.HeavyImpact);
            PlayMatchSound(level.zen);
            var loupeLocal = loupe?.transform.localPosition ?? Vector3.Zero;
            var loupe2 = new Vector2(loupeLocal.X, loupeLocal.Y);
            var underLoupe = view.ContentOffsetUnderLoupe(game.currentTargetPosition, loupe2);
            if (game.mapCamera != null)
            {
                var to = view.CameraPosition(underLoupe);
                var z = game.mapCamera.transform.localPosition.Z;
                // The camera keeps its own depth and pans in X and Y. The content offset is set
                // after the pan ends, to the same spot, so the picture does not jump.
                yield return game.mapCamera.transform.TweenLocalMove(new Vector3(to.X, to.Y, z), 0.1f).SetRecyclable().WaitForCompletion();
            }

            // Decide.
            game.SetContentOffset(underLoupe);
            var saveData = PlayRecord.current;
            if (!ReferenceEquals(_findsLevel, level))
            {
                // Taken at the level's first find, before this run could complete the tutorial.
                _findsLevel = level;
                // True for a replay of a finished tutorial, which then pays no coins. Testing
                // level.tutorial as well keeps ordinary levels paying once the tutorial is done.
                _tutorialCompleted = level.tutorial && saveData.tutorialCompleted;
            }

            var step = level.tutorial ? session.tutorials.firstTutorialStep : null;
            var tutorialFirstMatch = step == "Match";
            var tutorialCollect = step == "Collect";
            var goldReward = target.GoldReward(session.powerUps);
            var awardCoins = goldReward >= 1 && !_tutorialCompleted && !level.zen;
            // Has to be asked before the notebook marks this target as found further down, while
            // it still counts as remaining.
            var willShowCategoryCompleted = level.categoryNotebook != null && session.notebook.OneTargetRemaining(current);
            var powerUpTutorialsFinished = saveData.categoryTutorialCompleted && saveData.collectibleTutorialCompleted && saveData.powerupStoreTutorialCompleted;
            // Decided before any coins are paid, which is why the balance and the reward go in as
            // separate numbers. A missing card price counts as 0.
            var showCardNotification = GameController.ShouldShowCardNotification(powerUpTutorialsFinished, level.tutorial, level.zen,
                session.collectibles.allCollectiblesUnlocked, willShowCategoryCompleted, saveData.gold, goldReward,
                session.collectibles.collectiblePrice ?? 0);
            if (tutorialCollect)
            {
                session.tutorials.HideTutorialPopup(0f);
            }

            if (!tutorialFirstMatch)
            {
                game.targetBarView?.ScrollToSelectedIndex(true);
            }

            // The loupe's resting place, put back after it contracts; the show moves it to the
            // centre.
            var targetAnchorPos = loupeLocal;
            var targetTransform = target.transform;
            var targetParent = targetTransform.parent;
            var targetSiblingIndex = targetTransform.GetSiblingIndex();
            // A world position, so it stays valid while the target sits under another parent.
            var targetPosition = targetTransform.position;
            var targetScale = targetTransform.localScale;
            // The picture is fitted to 1000 by 1000 at 100 per map unit, and grows to 1.5 at most.
            // A target 10 units high gets 1000 / (10 × 100) = 1; one 4 units high would get 2.5
            // and is held at 1.5.
            var scale = target.ScaleThatFits(1.5f, new Vector2(1000f, 1000f));
            if (awardCoins)
            {
                // Must run before the target is moved or scaled, because it measures the picture
                // at its resting size and place.
                LiftGoldCounter(target, scale);
            }

            var pivot = target.pivot ?? targetTransform;
            var sorting = target.sortingGroup;
            var oldLayer = sorting?.sortingLayerName;
            var oldOrder = sorting?.sortingOrder ?? 0;
            // A borrowed shadow becomes a child of the target here, so it follows the move and the
            // scaling.
            var shadow = level.zen ? null : ShadowFor(target);

            if (level.zen)
            {
                GameController.zenModePiecesFoundThisRound++;
                if (loupe?.canvasGroup != null)
                {
                    yield return ComfortMotion.Paced(loupe.canvasGroup.TweenFade(0f, 1.5f).SetRecyclable()).WaitForCompletion();
                }

                if (loupe != null)
                {
                    // The loupe is hidden by scale from here on, so its alpha can be set back to 1
                    // later without it flashing up before it grows in again.
                    loupe.transform.localScale = Vector3.Zero;
                }
            }
            else
            {
                // Show: the target enlarged above the spinning blocker, the loupe grown around it.
                var pivotWorld = pivot.position;
                // The pivot's position is read once, before the target moves. Blocker, target and
                // effects all use this same point.
                ShowBlocker(level, pivotWorld, view.zoom);
                // Keeping the world position stops the target from jumping when its parent
                // changes. Without a parent above the blocker it stays where it is, and the
                // sorting below lifts it.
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
                    // The shadow object is kept inactive between finds, so it is switched on
                    // before it fades in.
                    shadow.sceneObject.SetActive(true);
                    shadow.Fade(0.3f, 0.3f);
                }

                if (loupe != null)
                {
                    loupe.transform.TweenScale(Vector3.One, 0.15f).SetRecyclable();
                    loupe.rectTransform?.TweenAnchorPos(Vector2.Zero, 0.15f).SetRecyclable();
                }

                StartEffects(pivotWorld);
                if (loupe != null)
                {
                    // The view widens by the same ratio as the loupe: growing from 200 to 400
                    // gives 2, twice the visible height. The ratio is taken before Expand starts.
                    ZoomLoupePicture(TargetLoupe.expandSize / loupe.currentSize, Ease.OutBack);
                    yield return loupe.Expand();
                }
            }

            // Record.
            levelState.TargetFound(current, game.levelDuration);
            // Daily and zen finds are left out of the piece statistics.
            if (!level.daily && !level.zen)
            {
                session.analytics.PieceFound(level.identifier, target.sceneObject.name, saveData.piecePosition, Time.time - game.currentTargetTimestamp);
            }

            game.UpdateProgressBar();
            if (showCardNotification)
            {
                session.tutorials.ShowTutorialPopup(BuyCardTerm);
                session.notifications.ScheduleUnlockCollectibleNotification();
            }

            if (session.tutorials.powerUpMenuTutorialRunning && session.tutorials.PowerUpMenuTutorialFoundMessage() is { } message)
            {
                yield return message;
            }

            // Pay.
            if (awardCoins)
            {
                if (game.coinRewards != null)
                {
                    // The coin show counts up from the game's present balance, so this is set
                    // before AddCoins runs.
                    game.coinRewards.currentGold = game.currentGold;
                    yield return game.coinRewards.AddCoins(goldReward, target.category != null && !level.daily);
                }
                else
                {
                    yield return Wait.Seconds(ComfortMotion.Seconds(ShowSeconds));
                }

                // The tutorial's coins are shown but not credited here; keep the counter where the show left it.
                if (!level.tutorial)
                {
                    game.ReloadGold();
                }
            }
            else if (!level.zen)
            {
                yield return Wait.Seconds(ComfortMotion.Seconds(ShowSeconds));
            }

            // Put the target back.
            if (showCardNotification)
            {
                session.tutorials.HideTutorialPopup(0f);
            }

            if (!level.zen)
            {
                if (_blocker != null)
                {
                    FadeRenderer(_blocker, 0f, 0.3f);
                }

                // These tweens run alongside the loupe's contraction, which is the step waited for
                // below.
                targetTransform.TweenMove(targetPosition, 0.3f).SetRecyclable();

                // Back to its own size: the map's targets are not all drawn at scale 1.
                targetTransform.TweenScale(targetScale, 0.3f).SetRecyclable();
                shadow?.Fade(0f, 0.3f);
                loupe?.canvasGroup?.TweenFade(0f, 0.3f).SetRecyclable();
                game.effectGenerator?.StopGenerating();
                if (loupe != null)
                {
                    ZoomLoupePicture(1f, Ease.InBack);
                    yield return loupe.Contract();
                }

                // Switched off after the contraction, so effects already in flight have that time
                // to fade out of sight.
                game.effectGenerator?.target?.sceneObject.SetActive(false);
                if (loupe != null)
                {
                    loupe.transform.localPosition = targetAnchorPos;
                }

                if (_blocker != null)
                {
                    // Ends the fade and also the endless spin, which is registered under the
                    // blocker. Since the fade may be cut short, the alpha is then set to 0 by
                    // hand.
                    Tweens.Kill(_blocker);
                    _blocker.color = _blocker.color.WithAlpha(0f);
                }

                // The target's tweens must be over before it goes back to its old parent, or they
                // could go on moving it there.
                Tweens.Kill(targetTransform, true);
                targetTransform.SetParent(targetParent, true);
                // The index belongs to the old parent's list of children, so it can be set only
                // after the target is back under it.
                targetTransform.SetSiblingIndex(targetSiblingIndex);
                // oldLayer is null when the target has no sorting group; then nothing was changed
                // and nothing is put back.
                if (sorting != null && oldLayer != null)
                {
                    sorting.sortingLayerName = oldLayer;
                    sorting.sortingOrder = oldOrder;
                }

                shadow?.sceneObject.SetActive(false);
            }

            if (awardCoins && game.goldIndicator != null && game.goldIndicatorContainer != null)
            {
                game.goldIndicator.SetParent(game.goldIndicatorContainer, false);
            }

            if (game.targetBarView != null)
            {
                // The tutorial's first match and zen levels update the bar without waiting for its
                // animation.
                if (tutorialFirstMatch || level.zen)
                {
                    game.targetBarView.TargetFound();
                }
                else
                {
                    yield return game.targetBarView.PlayTargetFound();
                }
            }

            if (!level.zen && loupe != null)
            {
                if (loupe.canvasGroup != null)
                {
                    // The loupe was faded out while contracting. It is made opaque again and
                    // shrunk to nothing in the same step, ready to grow in for the next target.
                    loupe.canvasGroup.alpha = 1f;
                }

                loupe.transform.localScale = Vector3.Zero;
            }

            if (!level.tutorial)
            {
                game.progression.CountFindForReview();
            }

            // Tutorial levels also pass this test, so the places that must leave them out check
            // level.tutorial as well.
            var story = !level.daily && !level.zen;
            if (!saveData.photoTutorialCompleted && story && !level.tutorial && !willShowCategoryCompleted && powerUpTutorialsFinished)
            {
                saveData.photoTutorialPieces++;
                // The count is raised first, so the tutorial starts on the fourth find that
                // qualifies, and is asked for again on later ones until photoTutorialCompleted is
                // set.
                if (saveData.photoTutorialPieces > 3)
                {
                    session.tutorials.StartPhotoTutorial();
                }
            }

            if (level.categoryNotebook != null)
            {
                // The notebook goes by the target's place in targetStates, so the two must keep
                // the same order.
                session.notebook.SetFound(levelState.targetStates.IndexOf(current), true);
            }

            // Shown after the store tutorial is done and before the category one is, on a find
            // that has a category, while the power-up button is visible. If no tutorial comes
            // back, the sequence goes straight on.
            if (game.powerupMenuButton != null && game.powerupMenuButton.sceneObject.activeInHierarchy && saveData.powerupStoreTutorialCompleted
                && !saveData.categoryTutorialCompleted && level.categoryNotebook != null && target.category != null
                && session.tutorials.CategoryTutorial(current) is { } categoryTutorial)
            {
                yield return categoryTutorial;
            }

            // Next target, or the end of the level.
            if (tutorialFirstMatch)
            {
                game.SetCurrentTarget(levelState.NextTarget(current), false);
                if (session.tutorials.FirstTutorialNextStep() is { } next)
                {
                    yield return next;
                }
                else
                {
                    // Without the tutorial nobody would give input back.
                    game.EnableGameUI();
                }
            }
            else if (levelState.isCompleted)
            {
                // Input comes back and the current target is cleared before the level is reported
                // complete. On the tutorial's collect step, the tutorial is closed first.
                loupe?.sceneObject.SetActive(false);
                game.SetCurrentTarget(null, false);
                game.EnableGameUI();
                if (tutorialCollect)
                {
                    game.progression.FinishTutorial(false);
                }

                game.progression.LevelCompleted();
            }
            else
            {
                game.SetCurrentTarget(levelState.NextTarget(current), true);
                if (level.zen && loupe?.canvasGroup != null)
                {
                    loupe.canvasGroup.alpha = 1f;
                }

                if (loupe != null)
                {
                    // The loupe grows from nothing to the current zoom, overshooting a little, and
                    // input stays off until it has settled.
                    yield return loupe.transform.TweenScale(new Vector3(view.zoom), 0.3f).SetEase(Ease.OutBack, 3f).SetRecyclable().WaitForCompletion();
                }

                // A completed category's screen keeps play until it is collected; it gives input back itself.
                if (!session.notebook.holdsPlay)
                {
                    game.EnableGameUI();
                    game.CheckIfTargetNearby();
                }

                game.progression.CheckNextLevelUnlocked();
                if (story)
                {
                    var needed = GameController.CloseToNextLevelCount(levelState.currentUnlockCount, level.nextLevelUnlock);
                    // A count of 0 or less schedules no reminder.
                    if (needed > 0)
                    {
                        session.notifications.ScheduleCloseToNextLevelNotification(needed);
                    }
                }
            }

            // After every branch.
            if (session.tutorials.powerUpMenuTutorialRunning)
            {
                // Checked before the menu tutorial can start below, so the find that starts it is
                // not counted as one of its own.
                session.tutorials.PowerUpMenuTutorialTargetFound();
            }

            // At level index 1, a find with a category does not start the menu tutorial; at other
            // indexes the category makes no difference.
            if (!session.tutorials.categoryTutorialRunning && !saveData.powerupStoreTutorialCompleted && story && !level.tutorial
                && (game.levelIndex != 1 || target.category == null))
            {
                session.tutorials.StartPowerUpMenuTutorial();
            }

            // The power-up stays active until here because the reward and the loupe's hot-cold
            // look were worked out from it earlier in the pass.
            session.powerUps.StopActivePowerUp();
            finishedCount++;
            yield return RoutineSteps.End;
        }
    }

    /// <summary>
    /// The coin counter moves just above the enlarged target's head, measured from its picture, so it never
    /// covers the face; a target too tall for that gets the counter beside its head instead.
    /// </summary>
    private void LiftGoldCounter(Target target, float scale)
    {
        var game = _game;
        var loupe = game.targetLoupe;
        var container = game.goldIndicatorTargetContainer;
        if (container == null || game.goldIndicator == null || loupe?.anchorPoint == null)
        {
            return;
        }

        // The counter fills its container; give the stand-in the same size so it does not shrink.
        if (game.goldIndicatorContainer != null)
        {
            container.sizeDelta = game.goldIndicatorContainer.rect.size;
        }

        // Turns interface units into world units. k below does the same for map units, taking in
        // the zoom and the pixels per map unit.
        var unit = container.parent?.lossyScale.X ?? 1f;
        var k = unit * game.view.zoom * game.pixelsPerUnit;
        var half = container.sizeDelta * (0.5f * unit);
        var margin = CounterMargin * unit;

        // The target is shown with its origin where its pivot was, at the show's centre, grown to `scale`.
        var origin = target.transform.position;
        // How much larger the target will be than it is now: resting at 0.5 and shown at 1.5 gives
        // 3. The floor avoids dividing by a scale of zero.
        var grow = scale / MathF.Max(MathF.Abs(target.transform.localScale.Y), 0.0001f);
        // A fallback for pictures without bounds: half the shown height, used for the width too,
        // as if the target were square around its origin.
        var above = TargetHeight(target) * scale * 0.5f;
        var right = above;
        if (target.renderer is IWorldRenderable r && r.TryGetWorldBounds(out var b))
        {
            // The reach from the origin to the top and right edges is measured at rest and then
            // enlarged, so an origin at the feet gives the full height here, not half of it.
            above = (b.max.Y - origin.Y) * grow;
            right = (b.max.X - origin.X) * grow;
        }

        var centre = ShowCentre(loupe);
        var x = centre.X;
        var y = centre.Y + (k * above) + half.Y + margin;
        // The highest centre that keeps the whole counter and its margin under the parent's top
        // edge. A parent that is not a RectTransform sets no limit.
        var top = TopOf(container.parent as RectTransform, float.MaxValue) - half.Y - margin;
        if (y > top)
        {
            x = centre.X + (k * right) + half.X + margin;
            // Say the centre is at 0, the head reaches 8, half the counter is 0.5 and the margin
            // 0.2. Above the head would be 8.7; if the top limit is 7, the counter goes to the
            // right at 0.6 × 8 = 4.8.
            y = MathF.Min(centre.Y + (k * above * 0.6f), top);
        }

        container.position = new Vector3(x, y, container.position.Z);
        game.goldIndicator.SetParent(container, false);
    }

    private static float TopOf(RectTransform? rect, float otherwise)
    {
        if (rect == null)
        {
            return otherwise;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 1 and 2 are the two upper ones; taking the higher also covers a tilted
        // rectangle.
        return MathF.Max(corners[1].Y, corners[2].Y);
    }

    private void ShowBlocker(Level level, Vector3 at, float zoom)
    {
        var blocker = EnsureBlocker(level);
        if (blocker == null)
        {
            return;
        }

        var container = blocker.transform.parent ?? blocker.transform;
        container.position = new Vector3(at.X, at.Y, container.position.Z);
        var width = blocker.sprite != null ? blocker.sprite.size.X / blocker.sprite.pixelsPerUnit : 1f;
        // Dividing by the zoom keeps the cover the same size on screen. At zoom 2 with a picture 6
        // units wide, the scale is 60 / 2 / 6 = 5. The floors guard against a zero zoom or width.
        blocker.transform.localScale = Vector3.One * (BlockerCover / MathF.Max(zoom, 0.05f) / MathF.Max(width, 0.01f));
        blocker.color = blocker.color.WithAlpha(0f);
        FadeRenderer(blocker, 1f, 0.3f);

        // Ends with the blocker's other tweens, killed by target when the target goes back.
        blocker.transform.TweenLocalRotate(blocker.transform.localRotation - 360f, 5f)
            .SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear).SetTarget(blocker).SetRecyclable();
    }

    private void StartEffects(Vector3 at)
    {
        var generator = _game.effectGenerator;
        if (generator == null)
        {
            return;
        }

        var fx = generator.target;
        if (fx != null)
        {
            // Placed before it is switched on, so no effect appears at the previous find's spot.
            fx.position = new Vector3(at.X, at.Y, fx.position.Z);
            fx.sceneObject.SetActive(true);
        }

        generator.StartGenerating();
    }

    /// <summary>
    /// Widens the loupe picture's view with the loupe, so the grown loupe keeps its magnification and shows
    /// the enlarged target over the blocker instead of a blow-up of the target's feet.
    /// </summary>
    private void ZoomLoupePicture(float factor, Ease ease)
    {
        var targetCamera = _game.targetCamera;
        var camera = targetCamera?.camera;
        if (targetCamera == null || camera == null)
        {
            return;
        }

        // An orthographic size is half the visible height: a 400-pixel picture at 100 pixels per
        // unit shows 4 units, so the normal size is 2.
        var normal = targetCamera.desiredSize / targetCamera.pixelsPerUnit * 0.5f;
        // Stops the previous zoom on this camera, so widening and narrowing never write the size
        // at the same time.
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
        // The loupe is moved to the centre just long enough to read its world position and is put
        // back before the method returns, so no frame shows it there.
        rt.anchoredPosition = Vector2.Zero;
        var centre = rt.position;
        rt.anchoredPosition = here;
        return centre;
    }

    private void PlayMatchSound(bool zen)
    {
        var sounds = zen ? _game.zenLevelMatchSounds : _game.levelMatchSounds;
        if (sounds.Length == 0)
        {
            return;
        }

        ref var index = ref zen ? ref _zenLevelMatchSoundIndex : ref _levelMatchSoundIndex;
        // The array may be shorter than at the last find, so the stored index is brought back into
        // range before use.
        index = Math.Clamp(index, 0, sounds.Length - 1);
        sounds[index]?.Play();
        // Three sounds play as 0, 1, 2, 0. An empty slot is silent but still takes its turn.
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

        // The picture is reused while it is alive and still under this level's container; another
        // level's container gets a new one.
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
            // The offset is in the target's own units, so it grows with the enlarged target.
            _sharedShadow.transform.localPosition = new Vector3(0.06f, -0.04f, 0f);
        }

        return _sharedShadow;
    }

    private static TargetShadow? MakeShadow()
    {
        var sprite = Resources.Load<Sprite>("ui/effects#shadow");
        // Without the picture the find plays with no shadow, and loading is tried again at the
        // next find that needs one.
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
        // Starts transparent and inactive, the same state in which Steps leaves a shadow after a
        // show.
        obj.SetActive(false);
        return shadow;
    }

    /// <summary>
    /// The renderer itself is the tween's target, so killing tweens by renderer also stops this
    /// fade.
    /// </summary>
    private static void FadeRenderer(SpriteRenderer r, float alpha, float duration)
        => Tween.To<float>(r, static o => ((SpriteRenderer)o).color.a, static (o, a) => ((SpriteRenderer)o).color = ((SpriteRenderer)o).color.WithAlpha(a), alpha, duration)
            .SetRecyclable();

    /// <summary>The target's picture height in map units, from the same measure the fit uses.</summary>
    // Room between the counter and the head under it, in interface units.
    private const float CounterMargin = 24f;

    private static float TargetHeight(Target target)
    {
        // ScaleThatFits answers size / (height × 100) when that is below the cap, so a 1-unit box gives the height back.
        var k = target.ScaleThatFits(float.MaxValue, new Vector2(float.MaxValue, 1f));
        // A height of 4 gives k = 1 / 400 = 0.0025, and 1 / (0.0025 × 100) returns 4. A result at
        // the cap or not above zero holds no height, so the answer is 0.
        return k is > 0f and < float.MaxValue ? 1f / (k * 100f) : 0f;
    }
}
