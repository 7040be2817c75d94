/*
 * Runs the calendar screen from opening to closing. AnimateIn reads the stored day, sets the state
 * of each row and resets the big present, so it has to run before a collection. CollectPressed
 * disables the button and calls RedeemDailyReward, which grants through that day's DailyRewardRow,
 * builds the reward sequence and saves the next day without waiting for any animation. When the
 * reward sequence completes it calls Back, which pops the menu and wakes the home characters.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Shell;
using Peekhaven.Wheel;

namespace Peekhaven.DailyRewards;

/// <summary>
/// The daily rewards calendar, pushed over the home menu on the first visit of a new UTC day: today's present
/// opens, grants one of the day's options (a loot bag grants one of each of the first three days) and the
/// streak moves on a day, back to the first row after the last.
/// </summary>
public sealed class DailyRewardPopupMenu : UIMenu
{
    /// <summary>
    /// Leaves time for the present to open first: PlayOpening swaps in the open picture after a
    /// 0.55 s shake, or at once when the shake is left out.
    /// </summary>
    public const float RewardDelaySeconds = 0.75f;
    public const float SparkleDelaySeconds = 0.76f;
    public const int LootBagRewards = 3;
    public const int MaxPieces = 20;
    public const float PieceSeconds = 1f;
    public const float PieceDistance = 80f;

    public AnimateMenuButtons? _buttonAnimatorTitle;
    public AnimateMenuButtons? _buttonAnimator;
    public DailyRewardRow[] _rewardRows = Array.Empty<DailyRewardRow>();

    /// <summary>The big present that opens, and the character who jumps beside it.</summary>
    public Image? presentGraphic;
    public RectTransform? characterGraphic;
    public Sprite? presentClosedSprite;

    public HomeButton? collectButton;
    public AudioSource? rewardedSound;
    public AudioSource? coinSound;
    public RectTransform? effects;
    public RectTransform? sparkleRect;
    public RectTransform? rewardEffectRect;
    public SparkleField? effectGenerator;
    public DailyRewardImage? rewardImage;
    public DailyRewardImage?[] rewardImages = Array.Empty<DailyRewardImage?>();

    /// <summary>The home screen's peeking characters: the check paused them, closing wakes them.</summary>
    public MenuCharacterPopup? characterPopup;

    private int _dailyRewardDay;
    private Sequence? _rewardSequence;
    private Sequence? _presentSequence;

    public int dailyRewardDay => _dailyRewardDay;

    /// <summary>The last option granted (the loot bag itself for a loot bag); null before a collection.</summary>
    public DailyReward? lastReward { get; private set; }

    public override IEnumerator AnimateIn()
    {
        if (AppController.instanceExists && AppController.instance.orvanaMenuVisible)
        {
            AppController.instance.HideOrvanaMenu();
        }

        var day = PlayRecord.current.dailyRewardDay;
        // A stored day outside the rows falls back to the first: with seven rows, both 7 and -1
        // become 0. An empty row array gives 0 as well, which is why later reads compare with the
        // length again.
        _dailyRewardDay = day >= 0 && day < _rewardRows.Length ? day : 0;
        // ButtonsOut deactivates these elements after a collection, so they must be active again
        // before they can animate in.
        SetElementsActive(_buttonAnimator, true);
        for (var d = 0; d < _rewardRows.Length; d++)
        {
            // With day 2, rows 0 and 1 become open, row 2 unlocked and the rest locked.
            // RedeemDailyReward grants only from an unlocked row.
            _rewardRows[d].state = d == _dailyRewardDay ? DailyRewardState.unlocked : d > _dailyRewardDay ? DailyRewardState.locked : DailyRewardState.open;
        }

        if (presentGraphic != null)
        {
            // The big present is today's present.
            var today = _dailyRewardDay < _rewardRows.Length ? _rewardRows[_dailyRewardDay].closedPresent : null;
            presentGraphic.sprite = today ?? presentClosedSprite ?? presentGraphic.sprite;
            // A punch stopped midway could leave the present turned or scaled, so every opening
            // starts it from rest.
            presentGraphic.rectTransform!.localRotation = 0f;
            presentGraphic.rectTransform.localScale = Vector3.One;
        }

        HideRewardImages();
        sceneObject.SetActive(true);
        collectButton?.SetState(HomeButton.State.Enabled);
        if (_buttonAnimatorTitle != null)
        {
            // The title runs as its own routine beside the buttons; only the button animation
            // below holds up the end of AnimateIn.
            StartRoutine(_buttonAnimatorTitle.AnimateIn());
        }

        if (_buttonAnimator != null)
        {
            yield return _buttonAnimator.AnimateIn();
        }
    }

    public override IEnumerator AnimateOut()
    {
        if (_buttonAnimatorTitle != null)
        {
            yield return _buttonAnimatorTitle.AnimateOut();
        }

        effectGenerator?.StopGenerating();
        if (AppController.instanceExists)
        {
            AppController.instance.ShowOrvanaMenu();
        }
    }

    public void CollectPressed()
    {
        if (collectButton != null)
        {
            if (collectButton.state == HomeButton.State.Disabled)
            {
                return;
            }

            // Disabled before anything is granted, so a second press returns above. AnimateIn
            // enables it again.
            collectButton.SetState(HomeButton.State.Disabled);
        }

        StartRoutine(ButtonsOut());
        RedeemDailyReward(_dailyRewardDay);
    }

    private IEnumerator ButtonsOut()
    {
        if (_buttonAnimator != null)
        {
            yield return _buttonAnimator.AnimateOut();
            // Switched off only once the exit animation has finished; doing it earlier would hide
            // the buttons mid-movement.
            SetElementsActive(_buttonAnimator, false);
        }
    }

    /// <summary>
    /// Grants only when the row is unlocked, but moves the day on and saves the record in either
    /// case.
    /// </summary>
    public void RedeemDailyReward(int day)
    {
        var redeemed = false;
        if (day >= 0 && day < _rewardRows.Length && _rewardRows[day].state == DailyRewardState.unlocked)
        {
            redeemed = true;
            var row = _rewardRows[day];
            PlayOpening();
            rewardedSound?.Play();
            StartRoutine(EffectsRoutine());

            // The row's GetRewarded does not look at its state, so the unlocked check above is
            // what guards this grant.
            var reward = row.GetRewarded();
            lastReward = reward;
            // The delay goes in first because AddLootBag reads the sequence's duration as the
            // start time for its pictures.
            var seq = Tween.Sequence().AppendInterval(RewardDelaySeconds);
            if (reward?.type == DailyRewardType.LootBag)
            {
                AddLootBag(seq);
            }
            else if (reward != null && reward.count > 0 && reward.sprite != null && rewardImage != null)
            {
                seq.Append(SetupRewardImage(rewardImage, reward));
            }

            // A reward with no picture or a zero count adds nothing to the sequence, so the menu
            // then closes after the delay alone.
            seq.OnComplete(Back);
            _rewardSequence = seq;
            // Turns the row from unlocked to open, so another call for the same day finds nothing
            // to redeem.
            row.CollectPressed();
        }

        // From the day shown: a stored day past the last row was shown as the first row, so the next is the second.
        var record = PlayRecord.current;
        var next = day + 1;
        // With seven rows, day 2 stores 3, and day 6 gives 7, which wraps to 0.
        record.dailyRewardDay = next < _rewardRows.Length ? next : 0;
        record.dailyRewardTimestamp = GameServices.current.dailyClock.currentDayTimestamp;
        // This save also covers power-up rewards, which DailyReward.GetRewarded writes to the
        // record without saving.
        PlayRecord.Save();

        // Nothing to show: close rather than leave the player on a spent calendar.
        if (!redeemed)
        {
            Back();
        }
    }

    public void Back()
    {
        // The characters wake inside the callback handed to PopMenu, not at the moment Back is
        // called. Without a menu controller nothing happens.
        menuController?.PopMenu(() =>
        {
            characterPopup?.SetPaused(false);
            if (MenuController.instanceExists)
            {
                MenuController.instance.DailyReward();
            }
        });
    }

    // One option of each of the first three days, shown together; the sequence waits on the first.
    private void AddLootBag(Sequence seq)
    {
        // Read before anything is appended: Append moves the end of the sequence, and the other
        // pictures need the old end to start together with the first.
        var start = (float)seq.Duration();
        for (var i = 0; i < LootBagRewards && i < _rewardRows.Length; i++)
        {
            // Granting comes before the image check, so a reward without an image to show it is
            // still given.
            var granted = _rewardRows[i].GetRewarded();
            var image = i < rewardImages.Length ? rewardImages[i] : null;
            if (granted == null || image == null)
            {
                continue;
            }

            var show = SetupRewardImage(image, granted);
            if (i == 0)
            {
                seq.Append(show);
            }
            else
            {
                seq.Insert(start, show);
            }
        }
    }

    /// <summary>The reward's picture and "+amount" on an image, counting up with flying pieces when the reward has them.</summary>
    public Sequence SetupRewardImage(DailyRewardImage target, DailyReward reward)
    {
        if (target.image != null)
        {
            target.image.sprite = reward.sprite;
            target.image.preserveAspect = true;
        }

        target.sceneObject.SetActive(true);
        if (target.label != null)
        {
            // Cleared so that no earlier amount shows before the first flying piece writes its
            // number.
            target.label.text = string.Empty;
        }

        Sequence? pieces = null;
        // Pieces divides by the number of pieces, so a positive count and at least one piece image
        // are required here. Otherwise the sequence stays null and GetShowSequence holds the
        // picture for HoldSeconds.
        if (reward.rewardExplosionTemplate != null && reward.count > 0 && target.pieces.Length > 0)
        {
            pieces = Pieces(target, reward);
        }
        else if (target.label != null)
        {
            target.label.text = "+" + reward.count;
        }

        return target.GetShowSequence(pieces);
    }

    // Large amounts fly as at most MaxPieces pieces; the label still counts up to the whole amount.
    private Sequence Pieces(DailyRewardImage target, DailyReward reward)
    {
        // A count of 50 with 20 piece images gives n = 20 and an interval of 0.1 s, so pieces
        // start from 0 to 1.9 s. A count of 3 gives three pieces, started at 0, 0.67 and 1.33 s.
        var n = Math.Min(reward.count, Math.Min(MaxPieces, target.pieces.Length));
        var interval = 2f / n;
        var seq = Tween.Sequence();
        for (var i = 0; i < n; i++)
        {
            // Copied for each pass, because the callbacks run after the loop and would otherwise
            // all see the final i.
            var index = i;
            seq.InsertCallback(i * interval, () =>
            {
                var piece = target.pieces[index];
                if (piece != null)
                {
                    FlyPiece(piece, reward.rewardExplosionTemplate);
                }

                if (target.label != null)
                {
                    // For 50 coins in 20 pieces the label reads +2, +5, +7 and so on; the last
                    // step multiplies and divides by the same n, so it lands exactly on +50. The
                    // long keeps the product from overflowing for a large count.
                    target.label.text = "+" + ((long)reward.count * (index + 1) / n);
                }

                coinSound?.Play();
            });
        }

        // Gives the last piece its whole flight before the picture fades: of 20 pieces, the last
        // starts at 1.9 s and lands at 2.9 s.
        seq.AppendInterval(PieceSeconds);
        return seq;
    }

    private static void FlyPiece(Image piece, Sprite? sprite)
    {
        var rt = piece.rectTransform!;
        piece.sprite = sprite;
        piece.sceneObject.SetActive(true);
        // Place and scale are reset because the same piece images are used again for later
        // rewards.
        rt.anchoredPosition = new Vector2(0f, 4f);
        rt.localScale = new Vector3(0f, 0f, 1f);
        var dir = Rng.insideUnitCircle;
        // Normalizing a vector of length zero gives NaN, so a draw shorter than 0.01 flies along
        // the Y axis instead.
        dir = dir.LengthSquared() > 1e-4f ? Vector2.Normalize(dir) : Vector2.UnitY;
        // The piece moves for the full second, grows during the first 0.3 s and shrinks to nothing
        // over the other 0.7 s, then is switched off until its next use.
        Tween.Sequence()
            .Join(rt.TweenAnchorPos(new Vector2(0f, 4f) + (dir * PieceDistance), PieceSeconds).SetEase(Ease.OutQuad))
            .Join(rt.TweenScale(1.3f, PieceSeconds * 0.3f).SetEase(Ease.OutBack))
            .Insert(PieceSeconds * 0.3f, rt.TweenScale(0f, PieceSeconds * 0.7f).SetEase(Ease.InQuad))
            .OnComplete(() => piece.sceneObject.SetActive(false));
    }

    private void PlayOpening()
    {
        // An opening still running would animate the same present and character, so it is stopped
        // first.
        _presentSequence?.Kill();
        var seq = Tween.Sequence();
        if (presentGraphic != null)
        {
            var rt = presentGraphic.rectTransform!;
            var image = presentGraphic;
            var row = _dailyRewardDay < _rewardRows.Length ? _rewardRows[_dailyRewardDay] : null;
            // The shake is left out under reduced motion; the present still opens.
            if (!Comfort.ComfortMotion.reduced)
            {
                seq.Append(rt.PunchRotation(14f, 0.55f, 12, 0.6f));
            }

            // Appended after the shake, so the picture changes when the shake ends. A missing row
            // or open sprite keeps the current picture.
            seq.AppendCallback(() => image.sprite = row?.openPresent ?? image.sprite);
            seq.Append(rt.PunchScale(new Vector3(0.25f, 0.25f, 0f), 0.35f, 8, 0.8f));
        }

        if (characterGraphic != null)
        {
            var y = characterGraphic.anchoredPosition.Y;
            // Two yoyo loops make one jump: 0.18 s up by 70 and 0.18 s back to the starting
            // height, beginning just before the shake ends.
            seq.Insert(0.5f, characterGraphic.TweenAnchorPosY(y + 70f, 0.18f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo));
        }

        _presentSequence = seq;
    }

    private IEnumerator EffectsRoutine()
    {
        yield return new WaitForSeconds(SparkleDelaySeconds);
        if (effectGenerator != null && sparkleRect != null)
        {
            effectGenerator.StartGenerating(sparkleRect);
        }
    }

    /// <summary>
    /// The show sequence only fades the pictures and leaves their objects active, so each opening
    /// has to switch them off.
    /// </summary>
    private void HideRewardImages()
    {
        rewardImage?.sceneObject.SetActive(false);
        foreach (var image in rewardImages)
        {
            image?.sceneObject.SetActive(false);
        }
    }

    private static void SetElementsActive(AnimateMenuButtons? animator, bool on)
    {
        if (animator == null)
        {
            return;
        }

        foreach (var e in animator.swishElements)
        {
            e?.sceneObject.SetActive(on);
        }

        foreach (var e in animator.popElements)
        {
            e?.sceneObject.SetActive(on);
        }
    }

    protected override void OnDestroy()
    {
        // Stops both sequences so they neither move objects of a destroyed menu nor call Back from
        // it.
        _rewardSequence?.Kill();
        _presentSequence?.Kill();
        base.OnDestroy();
    }
}
