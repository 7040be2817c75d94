/*
 * Pushes a row's lock state and selection into its parts: the button, progress bar, lock image and
 * coming-soon container. SetState is the sole writer of both properties, so the parts and the
 * properties change together. A missing part is skipped.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;

namespace Peekhaven.Menus;

/// <summary>One row of the levels list: locked, open with its progress, or coming soon.</summary>
public class LevelButton : Component
{
    public enum State
    {
        Locked = 0,
        Unlocked = 1,
        ComingSoon = 2,
    }

    public RectTransform? container;
    public LevelButtonProgressBar? progressBar;
    public HomeButton? button;
    public Image? lockImage;
    public SceneObject? comingSoonContainer;
    public Sprite? unlockedButtonSprite;
    public Sprite? unlockedDownButtonSprite;
    public Sprite? selectedButtonSprite;
    public Sprite? selectedDownButtonSprite;

    public State state { get; private set; }

    public bool selected { get; private set; }

    public void SetState(State state, bool selected)
    {
        this.state = state;
        this.selected = selected;
        button?.SetState(state == State.Unlocked ? HomeButton.State.Enabled : HomeButton.State.Disabled);
        progressBar?.sceneObject.SetActive(state == State.Unlocked);
        lockImage?.sceneObject.SetActive(state == State.Locked);
        comingSoonContainer?.SetActive(state == State.ComingSoon);
        // Locked and coming-soon rows stop here and keep the sprites they had, since the selected
        // and unlocked art is for open rows.
        if (state != State.Unlocked || button?.button is not { } push)
        {
            return;
        }

        push.normalSprite = selected ? selectedButtonSprite : unlockedButtonSprite;
        push.pressedSprite = selected ? selectedDownButtonSprite : unlockedDownButtonSprite;
        // The image gets the new normal sprite at once; with no sprite assigned it keeps its
        // current picture.
        if (push.image != null && push.normalSprite != null)
        {
            push.image.sprite = push.normalSprite;
        }
    }
}
