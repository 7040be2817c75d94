/*
 * Base for shell tests: it registers small splash, menu and game scenes, installs a scripted cloud
 * as the platform, and builds the real managers on request. A test calls StartManagers first,
 * which loads the managers scene and then a content scene and fills Save, App, Transitions and
 * Audio. After that it drives transitions or sign-ins and steps the host until they settle. The
 * game scene holds a ScriptedSession, reachable through Session.
 */
using Peekhaven.Engine;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Platform;
using Peekhaven.Play;
using Peekhaven.Presentation;
using Peekhaven.Shell;
using Peekhaven.Tests.CloudSave;
using Peekhaven.Tests.Persistence;
using Peekhaven.Tests.Fakes;

namespace Peekhaven.Tests.Shell;

/// <summary>
/// The managers on a fake clock with a scripted platform, and three tiny content scenes registered under
/// test paths: a splash, a menu with a menu controller, and a game with a scripted play controller.
/// </summary>
public abstract class ShellTest : HeadlessTest
{
    public const string Splash = "test/splash";
    public const string Menu = "test/menu";
    public const string Game = "test/game";

    protected ShellTest()
    {
        // The current session is static, so one left by an earlier test would otherwise show up in
        // Session.
        GameSession.current = null;
        SdkProvider.sdkImpl = Cloud;
        SceneManager.RegisterBuilder(Splash, _ => new SceneObject("Splash Root"));
        SceneManager.RegisterBuilder(Menu, BuildMenu);
        SceneManager.RegisterBuilder(Game, BuildGame);
    }

    internal ScriptedCloud Cloud { get; } = new();

    protected SaveManager Save { get; private set; } = null!;

    protected AppController App { get; private set; } = null!;

    protected TransitionController Transitions { get; private set; } = null!;

    protected AudioManager Audio { get; private set; } = null!;

    /// <summary>
    /// Null until the game scene's session has registered itself, or when some other kind of
    /// session is current.
    /// </summary>
    protected ScriptedSession? Session => GameSession.current as ScriptedSession;

    /// <summary>Extra root objects the menu scene builds, for arrival tests.</summary>
    protected Action? ExtraMenuRoots { get; set; }

    /// <summary>
    /// The hidden level sits between b and c, so array index and place among the visible levels
    /// differ: c has index 3 but is the third visible one.
    /// </summary>
    protected LevelsData Levels { get; } = new()
    {
        levels = new[]
        {
            new LevelData { identifier = "a" },
            new LevelData { identifier = "b" },
            new LevelData { identifier = "secret", hidden = true },
            new LevelData { identifier = "c" },
        },
    };

    /// <summary>Managers plus the splash scene as the loaded content scene.</summary>
    protected void StartManagers(string contentScene = Splash)
    {
        SceneManager.RegisterBuilder("test/managers", _ => BuildManagers());
        // Managers load first so that they exist when the content scene is built. Both loads are
        // additive, so the second does not unload the first.
        SceneManager.LoadScene("test/managers", LoadSceneMode.Additive);
        SceneManager.LoadScene(contentScene, LoadSceneMode.Additive);
        Host.Step();
    }

    private void BuildManagers()
    {
        var managers = new SceneObject("Managers");
        managers.AddComponent<GameServices>();
        managers.AddComponent<SdkProvider>();
        managers.AddComponent<BrimloPlayerModel>();
        Save = managers.AddComponent<SaveManager>()!;
        Audio = managers.AddComponent<AudioManager>()!;
        App = managers.AddComponent<AppController>()!;
        // These references are filled in after the components are added but before StartManagers
        // steps the host, so the first frame already finds them.
        App.levelsData = Levels;
        App.orvanaInputBlocker = new SceneObject("Blocker");
        App.orvanaInputBlocker.SetActive(false);
        Transitions = managers.AddComponent<TransitionController>()!;
        Transitions.splashScene = new AssetPath(Splash);
        Transitions.menuScene = new AssetPath(Menu);
        Transitions.gameScene = new AssetPath(Game);
        var wipeObject = new SceneObject("Wipe");
        // One object serves as both the wipe and the transition canvas, and starts inactive so
        // nothing covers the splash.
        Transitions.circleWipe = wipeObject.AddComponent<CircleWipe>();
        Transitions.transitionCanvas = wipeObject;
        wipeObject.SetActive(false);
    }

    /// <summary>Answers the platform's pending auth check with a user-state change for that profile.</summary>
    protected void SignIn(string? profileId, OrvanaProfile? previous = null, string language = "en", string country = "US")
    {
        // A null id yields a state with no current profile, meaning signed out. The state goes
        // straight to App without passing through Cloud, so StartManagers must have run.
        var profile = profileId == null ? null : new OrvanaProfile { gamerProfileId = profileId, locale = new Locale(language, country, "") };
        App.OnUserStateChange(new OrvanaSdkState { currentProfile = profile, previousProfile = previous });
    }

    /// <summary>
    /// Idle also describes the time before a transition begins, so start one before calling this.
    /// </summary>
    protected bool StepUntilIdle(double seconds = 10) => StepUntil(() => !Transitions.isTransitioning, seconds);

    private static void BuildMenu(Scene scene)
    {
        var root = new SceneObject("Menu Root");
        // The menu stack and the MenuController share the root object, while the home and levels
        // menus are children that the controller refers to.
        var stack = root.AddComponent<UIMenuController>()!;
        var home = new SceneObject("Home");
        home.transform.SetParent(root.transform, false);
        var menu = root.AddComponent<MenuController>()!;
        menu.menuController = stack;
        menu.homeMenu = home.AddComponent<UIMenu>();
        var levels = new SceneObject("Levels");
        levels.transform.SetParent(root.transform, false);
        menu.levelsMenu = levels.AddComponent<UIMenu>();
    }

    private void BuildGame(Scene scene)
    {
        new SceneObject("Game Root").AddComponent<ScriptedSession>();
        // Invoked while the game scene is being built, so a test has to set the hook before that
        // scene loads.
        ExtraMenuRoots?.Invoke();
    }
}
