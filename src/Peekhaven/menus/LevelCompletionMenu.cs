/*
 * Runs the celebration screen as coroutines. AnimateIn picks a character, pops it in, types its
 * caption through RevealText, pays through DailyRoutine or RegularLevelRoutine, then slides the
 * buttons up. AnimateOut plays the exit and puts the moved and shrunk parts back, because the next
 * AnimateIn reads the buttons' current places as their resting places. Both share _sequence, and
 * each kills the previous one before building its own. Both reward routines end in ShowRewardBox,
 * which credits the coins and saves the record.
 */
using Peekhaven.Comfort;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Play;
using Peekhaven.Presentation.Effects;

namespace Peekhaven.Menus;

/// <summary>
/// The celebration over the map when a level unlocks or is finished: the character pops in among sparkles
/// and fireworks, the caption types out, the reward box pays, then the buttons rise from below.
/// </summary>
public sealed class LevelCompletionMenu : UIMenu
{
    public const int RegularReward = 300;
    public const int MultipleCharactersReward = 700;
    public const int DailyReward = 50;
    /// <summary>
    /// Visible caption characters per second of scaled time; RevealText multiplies its elapsed time
    /// by this.
    /// </summary>
    public const float RevealRate = 90f;
    public const string CoinsTerm = "Heavy/CoinsEarned";

    public RectTransform? canvas;
    public LevelUnlockedCharacter[] characters = Array.Empty<LevelUnlockedCharacter>();

    /// <summary>Where spawned effects live (in front of the map, following its camera).</summary>
    public Transform? effects;

    public RectTransform? continueButton;
    public RectTransform? playUnlockedLevelButton;
    public float swishOvershoot = 1.70158f;
    public float popOvershoot = 1.70158f;
    /// <summary>
    /// Shows the holders from the first up to the chosen one instead of the chosen one alone, and
    /// raises the regular reward from 300 to 700.
    /// </summary>
    public bool showMultipleCharacters;

    /// <summary>With several characters shown, they stand this far apart in a row centred on the screen; 0 keeps their own places.</summary>
    public float rowSpacing;
    public SkeletalEffectGenerator? effectGenerator;
    public SkeletalEffectGenerator? fireworksGenerator;
    public RectTransform? dailyRewardContainer;
    public FadeGroup? dailyRewardCanvasGroup;

    /// <summary>Shows the card a daily completion wins, beside the reward box.</summary>
    public Collectibles.CollectibleCard? dailyCard;

    /// <summary>"You earned N coins!" in the reward box; its parameter is set to the amount paid.</summary>
    public Localize? rewardText;

    public AudioSource? completionSound;

    /// <summary>The daily screen's leaderboard place, shown once the posted time has found its place.</summary>
    public Leaderboards.DailyPlaceLabel? dailyChallengePlaceText;

    /// <summary>
    /// Index into characters, set by AnimateIn and read again by AnimateOut to find the same
    /// holder. It is 0 when there are no holders, so it must be checked against the length before
    /// use.
    /// </summary>
    private int _characterIndex;
    /// <summary>
    /// Resting heights of the two buttons, read in AnimateIn before they are moved below the screen
    /// and used as the targets of the final slides.
    /// </summary>
    private float _continueY;
    private float _playNextY;
    private bool _playNextShown;
    private int _coinsPaid;
    /// <summary>
    /// The running entrance or exit animation, kept so that the next one, or OnDestroy, can kill
    /// it.
    /// </summary>
    private Sequence? _sequence;

    public int characterIndex => _characterIndex;

    /// <summary>Coins paid by the last entry (0 for tutorial and zen).</summary>
    public int coinsPaid => _coinsPaid;

    public bool playNextShown => _playNextShown;

    /// <summary>The daily caption: minutes and seconds, hours in front from one hour on.</summary>
    public static string FormatDailyTime(float seconds)
    {
        // Whole seconds only, rounded down and never below zero: 59.9 gives "00:59!". From 3600
        // on, the hours come from the total rather than the hour of the day, so 3725 gives
        // "01:02:05!" and 90000 gives "25:00:00!" without wrapping into days.
        var span = TimeSpan.FromSeconds(Math.Max(0f, Math.Floor(seconds)));
        var text = span.TotalSeconds >= 3600
            ? ((int)span.TotalHours).ToString("00", CultureInfo.InvariantCulture) + span.ToString(@"\:mm\:ss", CultureInfo.InvariantCulture)
            : span.ToString(@"mm\:ss", CultureInfo.InvariantCulture);
        return text + "!";
    }

    /// <summary>First character at or after <paramref name="index"/> that draws something, or the count when none is left.</summary>
    public static int SkipHiddenCharacters(Label text, int index)
    {
        var count = text.characterCount;
        // A negative index starts at the first character; one past the end is returned unchanged,
        // which callers testing against the count read as finished.
        var i = Math.Max(0, index);
        while (i < count && !text.GetCharacter(i).isVisible)
        {
            i++;
        }

        return i;
    }

    /// <summary>Whether the catalogue has a visible entry right after the playing level.</summary>
    public static bool HasNextLevel(LevelsData? catalogue, string? identifier)
    {
        var levels = catalogue?.levels;
        if (levels == null || identifier == null)
        {
            return false;
        }

        // By array position, as the play-next button travels: a hidden entry earlier on must not shift it.
        var i = GameController.ArrayPosition(levels, identifier);
        // Only the directly following entry counts: with level 2 playing and entry 3 hidden the
        // answer is false even if entry 4 is visible. The last level and an identifier that is not
        // found also give false.
        return i >= 0 && i + 1 < levels.Length && levels[i + 1] is { hidden: false };
    }

    public override IEnumerator AnimateIn()
    {
        var controller = GameController.instanceExists ? GameController.instance : null;
        var level = controller?.level;
        var daily = level?.daily ?? false;
        // Without a known level nothing is paid. The daily test comes first further down, so this
        // flag only decides between the regular reward and none.
        var paysNothing = level == null || level.zen || level.tutorial;
        var h = canvas?.rect.height ?? 1080f;
        // Cleared on each entry, so a level that pays nothing reports 0 instead of the previous
        // entry's amount.
        _coinsPaid = 0;

        _sequence?.Kill();
        var sequence = _sequence = ComfortMotion.Paced(Tween.Sequence());
        var group = GetComponent<FadeGroup>();
        if (group != null)
        {
            group.alpha = 0f;
            sequence.Insert(0f, group.TweenFade(1f, 0.3f));
        }

        // Holders left on by an earlier entry are switched off first; the ones needed now are
        // switched on below.
        foreach (var holder in characters)
        {
            holder.sceneObject.SetActive(false);
        }

        if (dailyRewardContainer != null)
        {
            dailyRewardContainer.sceneObject.SetActive(false);
        }

        var holderCount = characters.Length;
        // A daily draws a random character, while other levels take the index named in their
        // catalogue entry, or 0 without one.
        var index = daily
            ? (holderCount > 0 ? Rng.Range(0, holderCount) : 0)
            : controller?.levelData?.unlockedCharacterIndex ?? 0;

        // A catalogue entry naming a character this screen does not have shows the nearest one rather than fail.
        _characterIndex = holderCount == 0 ? 0 : Math.Clamp(index, 0, holderCount - 1);
        var chosen = holderCount > 0 ? characters[_characterIndex] : null;

        var pops = new List<Transform>();
        if (showMultipleCharacters)
        {
            for (var i = 0; i <= _characterIndex && i < holderCount; i++)
            {
                var holder = characters[i];
                holder.sceneObject.SetActive(true);
                if (rowSpacing > 0f && holder.character != null)
                {
                    var at = holder.character.anchoredPosition;
                    // Centres the row around x = 0. With index 2 and a spacing of 200, the three
                    // characters stand at -200, 0 and 200.
                    holder.character.anchoredPosition = new Vector2((i - (_characterIndex / 2f)) * rowSpacing, at.Y);
                }

                // Captions and their lines are hidden for the whole row; the chosen holder's are
                // switched on again below, so one caption shows.
                holder.text?.sceneObject.SetActive(false);
                holder.textLine?.sceneObject.SetActive(false);
                if (holder.character != null)
                {
                    pops.Add(holder.character);
                }
            }
        }
        else if (chosen?.character != null)
        {
            pops.Add(chosen.character);
        }

        if (chosen != null)
        {
            chosen.sceneObject.SetActive(true);
            chosen.text?.sceneObject.SetActive(true);
            chosen.textLine?.sceneObject.SetActive(true);
            if (daily && chosen.text != null)
            {
                // The daily caption is the time taken, and it must be set before RevealText counts
                // the characters.
                chosen.text.text = FormatDailyTime(controller?.levelDuration ?? 0f);
            }

            StartEffects(controller, chosen);
            if (chosen.character != null)
            {
                pops.Add(chosen.character);
            }

            if (chosen.textLine != null)
            {
                pops.Add(chosen.textLine.transform);
            }
        }

        for (var k = 0; k < pops.Count; k++)
        {
            // Entries start at scale zero and grow in list order, 0.2 s apart after a 0.3 s lead:
            // entry 0 runs from 0.3 to 0.6 s, entry 2 from 0.7 to 1.0 s.
            pops[k].localScale = Vector3.Zero;
            sequence.Insert(0.3f + (0.2f * k), pops[k].TweenScale(1f, 0.3f).SetEase(Ease.OutBack, popOvershoot));
        }

        completionSound?.Play();

        var continueY = 0f;
        if (continueButton != null)
        {
            // The resting height has to be read before the button is moved. The start lies 200
            // units plus half the button below the lower edge: a canvas height of 1080 and a
            // button height of 100 give -540 - 200 - 50 = -790.
            _continueY = continueButton.localPosition.Y;
            continueY = -((h / 2f) + 200f) - (continueButton.rect.height / 2f);
            SetLocalY(continueButton, continueY);
        }

        _playNextShown = false;
        if (playUnlockedLevelButton != null)
        {
            // The slide at the end runs only if this branch stored a resting height, which
            // _playNextShown records. The button starts one continue-button height below the
            // other, at -890 in the same example.
            if (HasNextLevel(controller?.levelsData, controller?.levelData?.identifier))
            {
                _playNextShown = true;
                playUnlockedLevelButton.sceneObject.SetActive(true);
                _playNextY = playUnlockedLevelButton.localPosition.Y;
                SetLocalY(playUnlockedLevelButton, continueY - (continueButton?.rect.height ?? 0f));
            }
            else
            {
                playUnlockedLevelButton.sceneObject.SetActive(false);
            }
        }

        if (chosen?.text != null)
        {
            // The caption is active while the character pops in, so it is kept transparent until
            // RevealText takes over.
            chosen.text.color = chosen.text.color.WithAlpha(0f);
        }

        yield return sequence.WaitForCompletion();

        if (chosen?.text != null)
        {
            yield return RevealText(chosen.text);
        }

        // The coins are handled before the buttons rise. Tutorial and zen levels that are not
        // daily skip both branches and go straight to the buttons.
        if (daily)
        {
            yield return DailyRoutine();
        }
        else if (!paysNothing)
        {
            yield return RegularLevelRoutine();
        }

        if (continueButton != null)
        {
            // The slides run one after the other: play-next starts only once the continue button
            // has arrived.
            yield return ComfortMotion.Paced(continueButton.TweenLocalMoveY(_continueY, 0.3f).SetEase(Ease.OutBack, swishOvershoot)).WaitForCompletion();
        }

        if (_playNextShown && playUnlockedLevelButton != null)
        {
            yield return ComfortMotion.Paced(playUnlockedLevelButton.TweenLocalMoveY(_playNextY, 0.3f).SetEase(Ease.OutBack, swishOvershoot)).WaitForCompletion();
        }
    }

    public override IEnumerator AnimateOut()
    {
        effectGenerator?.StopGenerating();
        fireworksGenerator?.StopGenerating();
        var h = canvas?.rect.height ?? 1080f;
        // The buttons' places before the exit, put back after it so that the next entrance finds
        // them there.
        var continueY = continueButton?.localPosition.Y ?? 0f;
        var playNextY = playUnlockedLevelButton?.localPosition.Y ?? 0f;
        var chosen = _characterIndex < characters.Length ? characters[_characterIndex] : null;

        _sequence?.Kill();
        var sequence = _sequence = Tween.Sequence();
        // Start time of the next step. With both caption and line present they shrink at 0 and 0.2
        // s, the buttons drop at 0.5 s and the screen fades at 0.8 s; a missing part moves the
        // rest 0.2 s earlier.
        var t = 0f;
        foreach (var part in new Transform?[] { chosen?.text?.transform, chosen?.textLine?.transform })
        {
            if (part != null)
            {
                sequence.Insert(t, part.TweenScale(0f, 0.3f).SetEase(Ease.InBack, popOvershoot));
                t += 0.2f;
            }
        }

        t += 0.1f;
        if (continueButton != null)
        {
            sequence.Insert(t, continueButton.TweenLocalMoveY((-h / 2f) - (continueButton.rect.height / 2f), 0.3f).SetEase(Ease.InBack, swishOvershoot));
        }

        if (playUnlockedLevelButton != null && playUnlockedLevelButton.sceneObject.activeSelf)
        {
            sequence.Insert(t, playUnlockedLevelButton.TweenLocalMoveY((-h / 2f) - (playUnlockedLevelButton.rect.height / 2f), 0.3f).SetEase(Ease.InBack, swishOvershoot));
        }

        var group = GetComponent<FadeGroup>();
        if (group != null)
        {
            sequence.Insert(t + 0.3f, group.TweenFade(0f, 0.3f));
        }

        yield return sequence.WaitForCompletion();

        // The entrance never scales the caption, so without this reset it would stay at zero size
        // the next time this character is shown.
        if (chosen?.text != null)
        {
            chosen.text.transform.localScale = Vector3.One;
        }

        if (chosen?.textLine != null)
        {
            chosen.textLine.transform.localScale = Vector3.One;
        }

        if (continueButton != null)
        {
            SetLocalY(continueButton, continueY);
        }

        if (playUnlockedLevelButton != null)
        {
            SetLocalY(playUnlockedLevelButton, playNextY);
        }
    }

    /// <summary>
    /// The daily reward: 50 coins, then the leaderboard place once the posted time has found it, and every fourth
    /// completion a daily card while some are missing.
    /// </summary>
    public IEnumerator DailyRoutine()
    {
        // The card is awarded before ShowRewardBox runs, so changes the award makes to the record
        // are in place when Pay saves it.
        var won = Shell.GameServices.current.collectibles.AwardDailyCollectible(PlayRecord.current);
        var withCard = won != null && dailyCard != null && Collectibles.DailyCardReveal.Show(dailyCard, won);
        if (dailyRewardContainer != null)
        {
            // Written in both cases, because an earlier daily with a card may have left the box
            // shifted sideways.
            dailyRewardContainer.anchoredPosition = new Vector2(withCard ? Collectibles.DailyCardReveal.ContainerShift : 0f, dailyRewardContainer.anchoredPosition.Y);
        }

        if (withCard)
        {
            // Gives the card its own time before the coins appear; the leaderboard place comes
            // last, after the box has settled.
            yield return Wait.Seconds(Collectibles.DailyCardReveal.Seconds);
        }

        yield return ShowRewardBox(DailyReward);
        if (dailyChallengePlaceText != null)
        {
            yield return dailyChallengePlaceText.WaitAndShow(Shell.GameServices.current.leaderboards);
        }
    }

    public IEnumerator RegularLevelRoutine() => ShowRewardBox(showMultipleCharacters ? MultipleCharactersReward : RegularReward);

    /// <summary>Types the caption out, one visible character every 1/90 s whatever the frame rate.</summary>
    public IEnumerator RevealText(Label text)
    {
        text.color = text.color.WithAlpha(0f);
        // Rebuilds the mesh with a transparent colour, so the count is current and there are
        // vertices for ShowCharacter to make opaque one by one.
        text.ForceMeshUpdate();
        var count = text.characterCount;
        var next = SkipHiddenCharacters(text, 0);
        var elapsed = 0f;
        var shown = 0;
        while (next < count)
        {
            // Dividing by the share speeds the typing up when it is below 1: a share of 0.5 counts
            // each frame twice.
            elapsed += Time.deltaTime / ComfortMotion.celebrationShare;
            // Characters that should be visible by now. With frames of 0.02 s and a share of 1
            // this is 1, 3, then 5, so a slow frame shows several at once. Hidden characters are
            // skipped without being counted and cost no time.
            var due = (int)(elapsed * RevealRate);
            while (shown < due && next < count)
            {
                ShowCharacter(text, next);
                shown++;
                next = SkipHiddenCharacters(text, next + 1);
            }

            // Waits a frame only while characters remain, so the last one adds no extra delay.
            if (next < count)
            {
                yield return null;
            }
        }

        // The typing changed vertices only; the label's own colour must become opaque too, or a
        // later rebuild would hide the caption again.
        text.color = text.color.WithAlpha(1f);
        text.ForceMeshUpdate();
    }

    private static void ShowCharacter(Label text, int index)
    {
        var v = text.GetCharacterVertexIndex(index);
        var verts = text.vertices;
        // A character is drawn as four consecutive vertices; an index without all four in the
        // array is skipped.
        if (v < 0 || v + 3 >= verts.Length)
        {
            return;
        }

        for (var k = 0; k < 4; k++)
        {
            verts[v + k].color.a = 255;
        }
    }

    private IEnumerator ShowRewardBox(int coins)
    {
        if (dailyRewardContainer != null)
        {
            dailyRewardContainer.sceneObject.SetActive(true);
        }

        // Both tweens are created before either is waited for, so the fade and the rise from -50
        // to 0 play together.
        var tweens = new List<Tween>();
        if (dailyRewardCanvasGroup != null)
        {
            dailyRewardCanvasGroup.alpha = 0f;
            tweens.Add(dailyRewardCanvasGroup.TweenFade(1f, 0.3f));
            if (dailyRewardCanvasGroup.rectTransform is { } box)
            {
                box.anchoredPosition = new Vector2(box.anchoredPosition.X, -50f);
                tweens.Add(box.TweenAnchorPosY(0f, 0.3f));
            }
        }

        rewardText?.SetParameter("COINS", coins.ToString(CultureInfo.InvariantCulture));
        // Paid before the first wait, so the coins are credited and saved even if the box's
        // animation is cut short.
        Pay(coins);
        foreach (var tween in tweens)
        {
            yield return tween.WaitForCompletion();
        }
    }

    private void Pay(int coins)
    {
        var record = PlayRecord.current;
        // GainGold decides the new balance. It is stored before the analytics call and the save,
        // and ReloadGold comes last so that the controller picks up the updated amount.
        record.gold = CurrencyManager.GainGold(record.gold, coins);
        _coinsPaid = coins;
        Shell.GameServices.current.analytics.CoinsEarned(coins, record.gold);
        PlayRecord.Save();
        if (GameController.instanceExists)
        {
            GameController.instance.ReloadGold();
        }
    }

    private void StartEffects(GameController? controller, LevelUnlockedCharacter chosen)
    {
        // Without a camera, or with a zoom of zero or less, the scale is left alone, which also
        // avoids dividing by zero. At 50 pixels per unit the scale is 2, at 200 it is 0.5.
        if (effects != null && controller?.mapCamera is { pixelsPerUnit: > 0f } cam)
        {
            // The effects hang under the map camera: undo its zoom so they keep their size on screen.
            var s = 100f / cam.pixelsPerUnit;
            effects.localScale = new Vector3(s, s, 1f);
        }

        if (effectGenerator != null)
        {
            // Target and area are set before generation starts, so the first effects already
            // belong to the chosen character.
            effectGenerator.target = effects;
            effectGenerator.rect = chosen.sparklesRect;
            effectGenerator.StartGenerating();
        }

        if (fireworksGenerator != null)
        {
            fireworksGenerator.target = effects;
            fireworksGenerator.rect = chosen.fireworksRect;
            fireworksGenerator.StartGenerating();
        }
    }

    private static void SetLocalY(Transform t, float y)
    {
        // The position is a value, so it is read, rebuilt with the new height and assigned back; x
        // and z are kept.
        var p = t.localPosition;
        t.localPosition = new Vector3(p.X, y, p.Z);
    }

    /// <summary>
    /// Stops the tweens from driving objects that are being destroyed.
    /// </summary>
    protected override void OnDestroy() => _sequence?.Kill();
}
