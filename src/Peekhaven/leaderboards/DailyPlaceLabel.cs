using System.Collections;
using System.Globalization;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Services;

namespace Peekhaven.Leaderboards;

/// <summary>
/// The daily completion screen's place: waits until the leaderboard has stopped loading, then shows
/// "number N today" when the player is signed in and the place is known; hidden otherwise.
/// </summary>
public sealed class DailyPlaceLabel : Component
{
    public const string PlaceParameter = "PLACE";

    public Localize? dailyChallengePlaceParamsManager;

    public void Hide() => sceneObject.SetActive(false);

    public IEnumerator WaitAndShow(ILeaderboards leaderboards)
    {
        Hide();
        while (leaderboards.isLoadingLeaderboard)
        {
            yield return null;
        }

        if (!leaderboards.IsAuthorised() || leaderboards.playerCurrentPlace == -1)
        {
            yield break;
        }

        dailyChallengePlaceParamsManager?.SetParameter(PlaceParameter, leaderboards.playerCurrentPlace.ToString("0", CultureInfo.InvariantCulture));
        sceneObject.SetActive(true);
    }
}
