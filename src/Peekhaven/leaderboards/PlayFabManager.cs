/*
 * Runs the daily board as a chain of backend calls, each started through Call and finished by
 * Await, which applies the result or failure in a routine. Login comes first: it stores the
 * session ticket and player id that later requests read, then leads to name generation, the level
 * or the board, depending on whether the account has a name and a level was passed. Posting a time
 * requires isPlayFabAuthorised and then polls for the player's place. Board loads, posts and place
 * lookups share isLoadingLeaderboard, and a board load asked for while it is set is dropped.
 */
using System.Globalization;
using Peekhaven.Engine;
using Peekhaven.Online;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;
using Peekhaven.Services;
using Peekhaven.Shell;
using Peekhaven.Shell.Missing;

namespace Peekhaven.Leaderboards;

/// <summary>
/// The daily challenge's leaderboard: signs the profile in to the game-services backend, makes sure the account
/// has a display name, posts daily times, finds the player's place and fills the leaderboard menu's rows.
/// Backend calls run off the frame thread; their results are applied by routines on it.
/// </summary>
public sealed partial class PlayFabManager : Singleton<PlayFabManager>, ILeaderboards
{
    public const string StatisticName = LevelProgression.DailyLeaderboardName;
    public const string DailyLevelIdentifier = Modes.DailyChallengeButton.DailyIdentifier;
    public const int RowsPerRequest = 20;
    public const int PlaceAttempts = 6;
    public const int LongNameLength = 20;
    public const int ShortNameLength = 16;
    public const int LowPlaceFrom = 100;
    public const string LowPlacePrefix = "NO. ";
    public const string TimePrefix = "<mspace=0.35em>";
    public const string PlaceholderName = "------";
    public const string PlaceholderTime = "00:00.000";
    public const string ErrorLine = "Error logging in/connecting to leaderboards";

    public static readonly Color DefaultNameColour = Theme.Ink;
    public static readonly Color HighlightNameColour = Color.FromHex("C2452D");

    /// <summary>
    /// Comes from the log-in result or from name generation; while it is empty, isPlayFabAuthorised
    /// refuses to post.
    /// </summary>
    public string? DisplayName;
    /// <summary>
    /// The custom id returned by the last successful log-in, compared with the current save record
    /// to notice that a different profile is playing.
    /// </summary>
    public string? customPlayfabID;
    /// <summary>
    /// Matched against the ids in board entries to find the player's own row and place.
    /// </summary>
    public string? playfabID;
    public Color defaultNameColour = DefaultNameColour;
    public Color highlightNameColour = HighlightNameColour;
    /// <summary>
    /// Set when a daily log-in fails or is retried, and allows the fallback to _offlineLevel; a
    /// successful log-in or the back button clears it.
    /// </summary>
    public bool cantConnectToLeaderboardsForDailyMode;
    /// <summary>
    /// True while a log-in that carried a level waits for the player to settle a name; during that
    /// time Login(null) leaves currentLevelData alone.
    /// </summary>
    public bool generatingNameForDailyMode;
    public int attemptsToGetCurrentPlace;
    /// <summary>
    /// The level to start once log-in and naming are done; null leads to the board instead.
    /// </summary>
    public LevelData? currentLevelData;

    /// <summary>The leaderboard menu of the loaded menu scene; null in the game scene.</summary>
    public ILeaderboardView? leaderboardMenu;

    /// <summary>
    /// Null until a log-in succeeds; requests other than the score post then send an empty string.
    /// </summary>
    private string? _sessionTicket;

    /// <summary>The level a failed daily log-in offered to play offline, kept through a retry that clears <see cref="currentLevelData"/>.</summary>
    private LevelData? _offlineLevel;

    /// <summary>
    /// Stays true from the start of a board load or score post until FillRows, RequestFailed or the
    /// end of the place lookup clears it.
    /// </summary>
    public bool isLoadingLeaderboard { get; set; }

    /// <summary>
    /// Counts from 1; -1 means no place is known, as after a new post or when the last attempt
    /// still reads a value of 0.
    /// </summary>
    public int playerCurrentPlace { get; set; } = -1;

    /// <summary>
    /// Read inside the lambdas handed to Call, because the first access can open the backend and
    /// throw; Call turns that into a failed task, so it reaches the normal failure handler.
    /// </summary>
    private static IGameServicesBackend Backend => GameServices.current.online.backend;

    protected override void Awake()
    {
        base.Awake();
        if (isRegisteredInstance)
        {
            GameServices.current.leaderboards = this;
        }
    }

    protected override void OnDestroy()
    {
        // Withdraws only its own registration, so a service that has since taken its place stays,
        // and callers find a MissingLeaderboards instead of this destroyed component.
        if (isRegisteredInstance && ReferenceEquals(GameServices.current.leaderboards, this))
        {
            GameServices.current.leaderboards = new MissingLeaderboards();
        }

        base.OnDestroy();
    }

    // ---------------------------------------------------------------- log-in and names

    public void Login(LevelData? levelData)
    {
        // A null level normally clears the pending one. While a name is being settled for that
        // level it is kept, so confirming the name still starts it.
        if (!(generatingNameForDailyMode && levelData == null))
        {
            currentLevelData = levelData;
            if (levelData != null)
            {
                Log.Info("currentLevelData.identifier:" + levelData.identifier);
            }
        }

        // A missing profile takes the same route as a backend failure: the task is already failed,
        // and Await passes its exception to OnLoginFailure.
        var customId = SaveManager.instanceExists ? SaveManager.instance.currentRecordID : null;
        var login = string.IsNullOrEmpty(customId)
            ? Task.FromException<LoginResult>(new GameServicesException(GameServicesErrorKind.InvalidInput, "No player profile is signed in."))
            : Call(() => Backend.LoginWithCustomIdAsync(customId));
        Await(login, result => OnLoginSuccess(result, levelData), e => OnLoginFailure(e, levelData));
    }

    private void OnLoginSuccess(LoginResult result, LevelData? levelData)
    {
        Log.Info("Login Success");
        cantConnectToLeaderboardsForDailyMode = false;
        customPlayfabID = result.CustomId;
        playfabID = result.PlayerId;
        _sessionTicket = result.SessionTicket;
        // A nameless account stops at name generation. The level, if there is one, waits in
        // currentLevelData until the player confirms or skips the name.
        if (string.IsNullOrEmpty(result.DisplayName))
        {
            generatingNameForDailyMode = levelData != null;
            if (levelData != null)
            {
                leaderboardMenu?.Open();
            }

            GenerateName();
            return;
        }

        generatingNameForDailyMode = false;
        if (levelData != null)
        {
            Log.Info("levelData.identifier:" + levelData.identifier);
            StartLevel(levelData);
        }
        else
        {
            ShowTopResults();
        }

        DisplayName = result.DisplayName;
    }

    private void OnLoginFailure(Exception error, LevelData? levelData)
    {
        LogError(error);
        // Only the daily level is remembered for offline play and opens the menu; for another
        // level, or none, the failure state is just shown on a menu that is already set.
        if (levelData != null && levelData.identifier == DailyLevelIdentifier)
        {
            cantConnectToLeaderboardsForDailyMode = true;
            _offlineLevel = levelData;
            leaderboardMenu?.Open();
        }

        // Ends the naming step, so the next Login(null) clears currentLevelData again and a daily
        // level survives only in _offlineLevel.
        generatingNameForDailyMode = false;
        leaderboardMenu?.ShowState(LeaderboardMenuState.ConnectionFailed);
    }

    /// <summary>Asks the backend's "GetDisplayName" function for a readable name no one else has.</summary>
    public void GenerateName()
    {
        leaderboardMenu?.ShowState(LeaderboardMenuState.GeneratingName);
        var ticket = _sessionTicket;
        Await(Call(() => Backend.GenerateDisplayNameAsync(ticket ?? string.Empty)), name =>
        {
            if (string.IsNullOrEmpty(name))
            {
                Log.Warning("GetDisplayName returned no name");
                return;
            }

            // Stored before the player accepts it, because OnConfirmNameButtonClick reads the name
            // from here when it sends it to the backend.
            DisplayName = name;
            Log.Info("displayName: " + name);
            leaderboardMenu?.ShowState(LeaderboardMenuState.NameGenerated);
            leaderboardMenu?.SetName(name);
        }, e =>
        {
            leaderboardMenu?.ShowState(LeaderboardMenuState.NameFailed);
            LogError(e);
        });
    }

    /// <summary>The player keeps the generated name: play on (or see the board) and store the name.</summary>
    public void OnConfirmNameButtonClick()
    {
        generatingNameForDailyMode = false;
        if (currentLevelData != null)
        {
            StartLevel(currentLevelData);
        }
        else
        {
            ShowTopResults();
        }

        // The name is sent after the level or board has been started, and neither waits for the
        // answer; a failure changes the menu only if one is still set.
        var ticket = _sessionTicket;
        var name = DisplayName ?? string.Empty;
        Await(Call(() => Backend.UpdateDisplayNameAsync(ticket ?? string.Empty, name)), () => Log.Info("Display name saved"), e =>
        {
            leaderboardMenu?.ShowState(LeaderboardMenuState.NameFailed);
            LogError(e);
        });
    }

    public void OnRetryNameButtonClick() => GenerateName();

    /// <summary>
    /// Sends nothing to the backend. A waiting level still starts, but its time is not posted while
    /// DisplayName is empty.
    /// </summary>
    public void OnContinueWithoutNameButtonClick()
    {
        generatingNameForDailyMode = false;
        if (currentLevelData != null)
        {
            StartLevel(currentLevelData);
        }
        else
        {
            leaderboardMenu?.ReturnHome();
        }
    }

    public void OnContinueWithoutLoginButtonClick()
    {
        // After a retry currentLevelData is null, so the level comes from _offlineLevel: if the
        // daily log-in fails, and the retry fails too, continuing still starts the daily level.
        var level = currentLevelData ?? (cantConnectToLeaderboardsForDailyMode ? _offlineLevel : null);
        if (level != null)
        {
            StartLevel(level);
        }
        else
        {
            leaderboardMenu?.ReturnHome();
        }
    }

    public void OnRetryLoginButtonClick()
    {
        // Must run before Login(null), which clears currentLevelData. On a second retry the level
        // is already null, so this is skipped and the remembered one stays.
        if (currentLevelData?.identifier == DailyLevelIdentifier)
        {
            cantConnectToLeaderboardsForDailyMode = true;
            _offlineLevel = currentLevelData;
        }

        leaderboardMenu?.ShowState(LeaderboardMenuState.Connecting);
        // The retry carries no level, so success with a named account leads to the board.
        Login(null);
    }

    /// <summary>Leaving the menu forgets the level it was about to start.</summary>
    public void OnBackButtonClick()
    {
        // The flag and _offlineLevel go as well; otherwise continuing without log-in later could
        // start the level the player just left.
        currentLevelData = null;
        cantConnectToLeaderboardsForDailyMode = false;
        _offlineLevel = null;
    }

    public void OnTopResultsButtonClick() => GetLeaderboard(StatisticName);

    public void OnYourResultsButtonClick() => GetLeaderboardAroundPlayer(StatisticName);

    // ---------------------------------------------------------------- authorisation and posting

    public bool IsAuthorised() => isPlayFabAuthorised();

    /// <summary>Signed in as the profile that plays now, with a display name; each refusal says why.</summary>
    public bool isPlayFabAuthorised()
    {
        var recordId = SaveManager.instanceExists ? SaveManager.instance.currentRecordID : null;
        if (string.IsNullOrEmpty(customPlayfabID))
        {
            Log.Info("playfab unauthorised - null playfab id");
            return false;
        }

        // The profile can change after log-in while the ticket still belongs to the earlier one;
        // without this check a time would be posted to the wrong account.
        if (customPlayfabID != recordId)
        {
            Log.Info("playfab id - " + customPlayfabID);
            Log.Info("orvana id - " + recordId);
            Log.Info("playfab unauthorised - does not matcg orvana id");
            return false;
        }

        if (string.IsNullOrEmpty(DisplayName))
        {
            Log.Info("playfab unauthorised - null display name");
            return false;
        }

        Log.Info("playfab authorised");
        return true;
    }

    /// <summary>
    /// The arguments change order on the way: the name comes first here, the score first in the
    /// method called.
    /// </summary>
    public void PostScore(string leaderboardName, int score) => UpdateHighscoreLeaderboard(score, leaderboardName);

    /// <summary>Posts the encoded daily time, then looks the player's place up for the completion screen.</summary>
    public void UpdateHighscoreLeaderboard(int score, string leaderboardID)
    {
        // Refused posts return before any state changes, so the previous place and the loading
        // flag are kept.
        if (!isPlayFabAuthorised())
        {
            return;
        }

        playerCurrentPlace = -1;
        isLoadingLeaderboard = true;
        Log.Info("Best Time Added: " + score.ToString(CultureInfo.InvariantCulture) + "!");
        // Log-in stores the ticket together with the customPlayfabID that the check above
        // requires, hence the null-forgiving mark.
        var ticket = _sessionTicket!;
        Await(Call(() => Backend.UpdateStatisticAsync(ticket, leaderboardID, score)), () =>
        {
            // Reset a second time because a place lookup already under way may have written a
            // place while the post was pending.
            playerCurrentPlace = -1;
            attemptsToGetCurrentPlace = 0;
            GetCurrentPlace();
            Log.Info("Leaderboard update successfully");
        }, RequestFailed);
    }

    /// <summary>One attempt at the player's place; a row still at 0 has not reached the board yet, so it asks again, six times at most.</summary>
    public void GetCurrentPlace()
    {
        isLoadingLeaderboard = true;
        attemptsToGetCurrentPlace++;
        var ticket = _sessionTicket ?? string.Empty;
        Await(Call(() => Backend.GetLeaderboardAroundPlayerAsync(ticket, StatisticName, RowsPerRequest)), entries =>
        {
            foreach (var entry in entries)
            {
                if (entry.PlayerId != playfabID)
                {
                    continue;
                }

                // Positions count from 0, so position 0 is place 1.
                playerCurrentPlace = entry.Position + 1;
                if (entry.Value == 0)
                {
                    // Attempts 1 to 5 that read a value of 0 ask again; the sixth gives up and
                    // sets the place to -1.
                    if (attemptsToGetCurrentPlace < PlaceAttempts)
                    {
                        GetCurrentPlace();
                        // Leaves before the flag is cleared, so loading stays on until the last
                        // attempt ends.
                        return;
                    }

                    playerCurrentPlace = -1;
                }

                break;
            }

            // Also reached when the player is not among the entries: there is no further attempt,
            // and the place keeps its value, which is -1 after a post.
            isLoadingLeaderboard = false;
        }, RequestFailed);
    }

    // ---------------------------------------------------------------- the board

    /// <summary>The top-results state with the first rows of the board and the player's statistics.</summary>
    public void ShowTopResults()
    {
        leaderboardMenu?.ShowState(LeaderboardMenuState.TopResults);
        GetLeaderboard(StatisticName);
        GetStatistics();
    }

    public void GetLeaderboard(string statisticName)
    {
        // A request during another load is dropped, not queued, so two answers do not compete for
        // the same rows.
        if (isLoadingLeaderboard)
        {
            return;
        }

        isLoadingLeaderboard = true;
        HideAllRows();
        var ticket = _sessionTicket ?? string.Empty;
        Await(Call(() => Backend.GetLeaderboardAsync(ticket, statisticName, 0, RowsPerRequest)), entries => FillRows(entries, false), RequestFailed);
    }

    public void GetLeaderboardAroundPlayer(string statisticName)
    {
        if (isLoadingLeaderboard)
        {
            return;
        }

        isLoadingLeaderboard = true;
        HideAllRows();
        var ticket = _sessionTicket ?? string.Empty;
        Await(Call(() => Backend.GetLeaderboardAroundPlayerAsync(ticket, statisticName, RowsPerRequest)), entries => FillRows(entries, true), RequestFailed);
    }

    /// <summary>Shows one row per entry; the player's own row in the highlight colour.</summary>
    public void FillRows(IReadOnlyList<LeaderboardEntry> entries, bool aroundPlayer)
    {
        // Cleared ahead of the early return, so a menu that has gone meanwhile does not block
        // later loads.
        isLoadingLeaderboard = false;
        HideAllRows();
        var rows = leaderboardMenu?.positions;
        if (rows == null)
        {
            return;
        }

        var playerRow = -1;
        // Stops at the shorter list: surplus entries are not shown, and surplus rows stay hidden
        // from the call above.
        for (var i = 0; i < entries.Count && i < rows.Count; i++)
        {
            var entry = entries[i];
            var own = entry.PlayerId == playfabID;
            if (own)
            {
                playerRow = i;
            }

            rows[i].Show(ShownName(entry.DisplayName), RowTime(entry.Value), entry.Position + 1, own ? highlightNameColour : defaultNameColour);
        }

        // An empty top board gets one row of placeholders at place 1; an empty list around the
        // player leaves the rows hidden.
        if (!aroundPlayer && entries.Count == 0 && rows.Count > 0)
        {
            rows[0].Show(PlaceholderName, PlaceholderTime, 1, defaultNameColour);
        }

        if (aroundPlayer)
        {
            // When the player has no row, playerRow is still -1 and the list scrolls to the first
            // row.
            leaderboardMenu?.ScrollToRow(Math.Max(0, playerRow));
        }
    }

    public void GetStatistics()
    {
        var ticket = _sessionTicket ?? string.Empty;
        Await(Call(() => Backend.GetPlayerStatisticsAsync(ticket)), statistics =>
        {
            Log.Info("Received the following Statistics:");
            foreach (var s in statistics)
            {
                Log.Info("Statistic (" + s.Name + "): " + s.Value.ToString(CultureInfo.InvariantCulture));
            }

            Log.Info("resultstatistics: " + statistics.Count.ToString(CultureInfo.InvariantCulture));
            // One statistic of any name is enough to enable the player's own results; a failed
            // request disables them.
            leaderboardMenu?.SetYourResultsEnabled(statistics.Count >= 1);
        }, e =>
        {
            leaderboardMenu?.SetYourResultsEnabled(false);
            LogError(e);
        });
    }

    private void HideAllRows()
    {
        if (leaderboardMenu == null)
        {
            return;
        }

        foreach (var row in leaderboardMenu.positions)
        {
            row.Hide();
        }
    }

    // ---------------------------------------------------------------- formatting

    /// <summary>Names longer than 20 characters show their first 16 and an ellipsis; an entry without a name shows dashes.</summary>
    public static string ShownName(string? displayName)
    {
        if (string.IsNullOrEmpty(displayName))
        {
            return PlaceholderName;
        }

        // A name of 20 characters is shown whole; one of 21 becomes 16 characters and three dots,
        // 19 in all.
        return displayName.Length > LongNameLength ? displayName[..ShortNameLength] + "..." : displayName;
    }

    /// <summary>The time a statistic value stands for: the value is int.MaxValue minus whole milliseconds.</summary>
    public static string RowTime(int value) => ConvertScoreValueToTime(int.MaxValue - (long)value);

    /// <summary>Minutes (at most 99), seconds and milliseconds in fixed-width digits.</summary>
    public static string ConvertScoreValueToTime(long milliseconds)
    {
        // For example, 83456 ms is 83.456 seconds; taking out one minute leaves 23.456, and the
        // text after the prefix is 01:23.456.
        var seconds = Math.Abs(milliseconds / 1000.0);
        Log.Info("miliseconds: " + seconds.ToString("0.000", CultureInfo.InvariantCulture));
        Log.Info("bestTimeValue: " + milliseconds.ToString(CultureInfo.InvariantCulture));
        var minutes = 0L;
        if (seconds >= 60)
        {
            // Whole minutes out in one step; the same as taking 60 away while it fits, without looping a day's worth.
            minutes = (long)Math.Floor(seconds / 60);
            seconds -= minutes * 60;
        }

        // Capped after the subtraction, so the seconds keep their true remainder: a statistic
        // value of 0 means 2147483647 ms, or 35791 minutes and 23.647 seconds, and shows as
        // 99:23.647.
        minutes = Math.Min(minutes, 99);
        return TimePrefix + minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00.000", CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- plumbing

    private static void StartLevel(LevelData level)
    {
        // Without a controller the level does not start and only a warning is logged; callers are
        // not told.
        if (TransitionController.instanceExists)
        {
            TransitionController.instance.TransitionToGame(level);
        }
        else
        {
            Log.Warning("No transition controller to start " + level.identifier);
        }
    }

    /// <summary>
    /// Shared by board loads, posts and place lookups; if the flag stayed set after a failure,
    /// later board loads would be dropped.
    /// </summary>
    private void RequestFailed(Exception error)
    {
        isLoadingLeaderboard = false;
        LogError(error);
    }

    private static void LogError(Exception error)
    {
        Log.Warning(ErrorLine);
        // AwaitRoutine has already unwrapped the task's exception, so a backend error can be
        // recognised by type here and logged with its kind.
        Log.Warning(error is GameServicesException g ? g.kind + ": " + g.Message : error.GetType().Name + ": " + error.Message);
    }
}
