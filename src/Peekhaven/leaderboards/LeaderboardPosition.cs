/*
 * Displays one board entry from values its caller has already prepared: PlayFabManager hides the
 * rows, then calls Show on those it has entries for. Null labels are skipped, so a row works with
 * only some of them set.
 */
using System.Globalization;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Leaderboards;

/// <summary>One row of the leaderboard: place (low places from 100 in their own label), name and time.</summary>
public sealed class LeaderboardPosition : Component
{
    public Label? defaultPositionText;
    public Label? lowPositionText;
    public Label? usernameText;
    public Label? scoreText;

    public bool shown => sceneObject.activeSelf;

    public void Hide() => sceneObject.SetActive(false);

    public void Show(string name, string time, int place, Color colour)
    {
        sceneObject.SetActive(true);
        if (usernameText != null)
        {
            usernameText.text = name;
            usernameText.color = colour;
        }

        if (scoreText != null)
        {
            scoreText.text = time;
        }

        // The two place labels take turns: place 99 shows "99" in the default one, place 100 shows
        // "NO. 100" in the low one, and the other is emptied and switched off.
        var low = place >= PlayFabManager.LowPlaceFrom;
        var number = place.ToString(CultureInfo.InvariantCulture);
        if (defaultPositionText != null)
        {
            defaultPositionText.sceneObject.SetActive(!low);
            defaultPositionText.text = low ? string.Empty : number;
            defaultPositionText.color = colour;
        }

        if (lowPositionText != null)
        {
            lowPositionText.sceneObject.SetActive(low);
            lowPositionText.text = low ? PlayFabManager.LowPlacePrefix + number : string.Empty;
            lowPositionText.color = colour;
        }
    }
}
