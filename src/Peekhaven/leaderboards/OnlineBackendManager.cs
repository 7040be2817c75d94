using Peekhaven.Engine;
using Peekhaven.Online;
using Peekhaven.Services;
using Peekhaven.Services.Store;
using Peekhaven.Shell;
using Peekhaven.Shell.Missing;

namespace Peekhaven.Leaderboards;

/// <summary>
/// Opens the game-services backend this run uses (see <see cref="GameServicesSetting"/>) and offers it to the
/// leaderboards and the analytics upload; closes it when the managers go.
/// </summary>
public sealed class OnlineBackendManager : Singleton<OnlineBackendManager>, IOnlineBackend
{
    private IGameServicesBackend? _backend;
    private Uri? _serverUrl;

    public IGameServicesBackend backend => _backend ??= Open();

    public bool isRemote { get; private set; }

    public string description { get; private set; } = "none";

    protected override void Awake()
    {
        base.Awake();
        if (isRegisteredInstance)
        {
            _serverUrl = GameServicesSetting.ServerUrl();
            isRemote = _serverUrl != null;
            description = _serverUrl?.GetLeftPart(UriPartial.Authority) ?? GameServicesSetting.EmbeddedPath();
            GameServices.current.online = this;
        }
    }

    protected override void OnDestroy()
    {
        if (isRegisteredInstance)
        {
            if (ReferenceEquals(GameServices.current.online, this))
            {
                GameServices.current.online = new MissingOnlineBackend();
            }

            _backend?.Dispose();
            _backend = null;
        }

        base.OnDestroy();
    }

    // Opened on first use, so a run that never touches the leaderboard creates no file.
    private IGameServicesBackend Open()
    {
        if (_serverUrl != null)
        {
            Log.Info("Game services: server " + description);
            return new RemoteGameServicesBackend(_serverUrl);
        }

        Directory.CreateDirectory(Path.GetDirectoryName(description)!);
        Log.Info("Game services: on this machine");
        return new EmbeddedGameServicesBackend(description);
    }
}
