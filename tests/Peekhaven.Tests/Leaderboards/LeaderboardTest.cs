/*
 * Builds the fixture the leaderboard tests share: a PlayFabManager placed on the save manager's
 * scene object, a MemoryBackend to answer its requests and a RecordingView to take what it shows.
 * A test signs in or calls the manager, runs Settle so that finished tasks are applied on later
 * frames, then reads the manager, the backend or the view. The save record's id and the backend's
 * account id are both ProfileId, which is what lets a signed-in manager pass its authorisation
 * check.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Leaderboards;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Shell;
using Peekhaven.Tests.Persistence;

namespace Peekhaven.Tests.Leaderboards;

/// <summary>The leaderboard manager over a signed-in save record, a backend in memory and a recording menu.</summary>
public abstract class LeaderboardTest : HeadlessTest
{
    public const string ProfileId = "profile-1";
    public const string GameScenePath = "tests/leaderboard-game";

    protected LeaderboardTest()
    {
        Save = CreateManagers();
        Run(Save, Save.SetCurrentRecordID(ProfileId));
        Save.sceneObject.AddComponent<GameServices>();
        GameServices.current.online = Backend;
        Manager = Save.sceneObject.AddComponent<PlayFabManager>()!;
        Manager.leaderboardMenu = View;
        Transitions = Save.sceneObject.AddComponent<TransitionController>()!;
        Transitions.gameScene = new AssetPath(GameScenePath);
        // A transition into the game loads this bare root, so tests can watch a transition start
        // without building a real level.
        SceneManager.RegisterBuilder(GameScenePath, _ => new SceneObject("Game Root"));
        Host.Step();
    }

    protected SaveManager Save { get; }

    protected TransitionController Transitions { get; }

    protected MemoryBackend Backend { get; } = new();

    protected PlayFabManager Manager { get; }

    protected RecordingView View { get; } = new(20);

    protected static LevelData Daily => Scenes.DailyChallengeBuilder.LevelData();

    /// <summary>Lets the backend's tasks finish and their routines apply the results.</summary>
    protected void Settle(int frames = 4)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            // A backend task may continue on another thread, so the short sleep gives it time to
            // finish before the next frame looks for its result.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Registers the account before logging in, so the login finds it by ProfileId and keeps the
    /// given name. A null name leaves the account nameless. The closing assert stops a test early
    /// if the login was not applied.
    /// </summary>
    protected void SignIn(string? name = "Tall Heron")
    {
        Backend.Add(ProfileId, name);
        Manager.Login(null);
        Settle();
        Assert.Equal(ProfileId, Manager.customPlayfabID);
    }

    public sealed class RecordingView : ILeaderboardView
    {
        private readonly List<LeaderboardPosition> _rows = new();

        public RecordingView(int rows)
        {
            for (var i = 0; i < rows; i++)
            {
                var row = new SceneObject("Row " + i, true);
                var position = row.AddComponent<LeaderboardPosition>()!;
                position.defaultPositionText = Child(row, "Place");
                position.lowPositionText = Child(row, "Low Place");
                position.usernameText = Child(row, "Name");
                position.scoreText = Child(row, "Time");
                _rows.Add(position);
            }
        }

        /// <summary>
        /// Keeps the whole sequence, so a test can check the states passed through as well as the
        /// last one.
        /// </summary>
        public List<LeaderboardMenuState> states { get; } = new();

        public string? name { get; private set; }

        /// <summary>
        /// Stays null until the manager sets it, which tells "never told" apart from "told to
        /// disable".
        /// </summary>
        public bool? yourResultsEnabled { get; private set; }

        public int? scrolledTo { get; private set; }

        public int opened { get; private set; }

        public int returnedHome { get; private set; }

        public IReadOnlyList<LeaderboardPosition> positions => _rows;

        public LeaderboardMenuState? state => states.Count > 0 ? states[^1] : null;

        public void ShowState(LeaderboardMenuState s) => states.Add(s);

        public void SetName(string displayName) => name = displayName;

        public void SetYourResultsEnabled(bool enabled) => yourResultsEnabled = enabled;

        public void ScrollToRow(int index) => scrolledTo = index;

        public void Open() => opened++;

        public void ReturnHome() => returnedHome++;

        /// <summary>
        /// Gives each label a scene object of its own, so the normal and low place labels can be
        /// switched on and off separately.
        /// </summary>
        private static Label Child(SceneObject row, string name)
        {
            var o = new SceneObject(name, true);
            o.transform.SetParent(row.transform, false);
            return o.AddComponent<Label>()!;
        }
    }
}
