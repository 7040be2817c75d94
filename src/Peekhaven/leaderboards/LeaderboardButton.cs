using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;

namespace Peekhaven.Leaderboards;

/// <summary>A result button of the leaderboard menu that can be switched off: it greys its face and stops taking clicks.</summary>
public sealed class LeaderboardButton : HomeButton
{
    public Selectable? leaderboardButton;

    /// <summary>Tint of the face while enabled and while disabled.</summary>
    public Color enabledColour = Color.white;
    public Color disabledColour = new(0.62f, 0.58f, 0.54f, 1f);

    public override void SetState(State state)
    {
        if (state == this.state)
        {
            return;
        }

        base.SetState(state);
        var enabled = state == State.Enabled;
        if (leaderboardButton != null)
        {
            leaderboardButton.interactable = enabled;
            if (leaderboardButton.targetGraphic is { } face)
            {
                face.color = enabled ? enabledColour : disabledColour;
            }
        }
    }
}
