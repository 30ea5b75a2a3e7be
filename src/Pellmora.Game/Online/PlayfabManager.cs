using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Sign-in, the backend and the player's records. When the scene starts it makes the player record,
/// the title settings and the social profile, and runs the device bootstrap (<see cref="CheckForPrefs"/>)
/// that loads them from the preferences; whatever wants to read them waits for that
/// (<see cref="RunAfterBootstrap"/>). With <see cref="StartUp"/> given it then signs in (the
/// privacy notice, the loading screen, the sign-in choice); without it the run plays offline.
/// </summary>
public partial class PlayfabManager : Behaviour
{
    public static PlayfabManager instance = null!;

    // Made when the scene starts, not when the component is created.
    public PlayfabPlayerData playerData = null!;
    public PlayfabServerSettings currentServerSettings = null!;
    public PlayfabPlayerData.FacebookInfo playerFacebookInfo = null!;

    /// <summary>The daily bonus amounts; absent until a login brings them.</summary>
    public DAILY_BONUS_PARAMETERS? daily_bonus;

    /// <summary>The number of maps with progress records.</summary>
    public int LAST_OPEN_MAP_NUM = 6;

    /// <summary>True when this run found no "playerLife" on the device: a fresh install. It stays true for the run.</summary>
    public bool prefsNewlyCreated;

    /// <summary>True once the first device bootstrap of the run has loaded the records.</summary>
    public bool IsBootstrapped { get; private set; }

    private readonly List<Action> _afterBootstrap = new();

    protected override void Awake()
    {
        instance = this;
        if (Prefs.HasKey("AppleUserId")) appleUserID = ReadCredential("AppleUserId");
    }

    protected override void Start()
    {
        var startUp = StartUp;
        if (startUp is null)
        {
            // Device-only play: the run goes on offline from the first frame with the notice taken as accepted.
            cloudScript = new PlayfabCloudScript();
            Bootstrap();
            LoginOffline();
            return;
        }
        StartSignIn(startUp);
    }

    /// <summary>The device bootstrap of the start-up, after which the records can be read.</summary>
    private void Bootstrap()
    {
        playerData = new PlayfabPlayerData();
        currentServerSettings = new PlayfabServerSettings();
        playerFacebookInfo = new PlayfabPlayerData.FacebookInfo();
        CheckForPrefs();
        UpdatePowerUpsView();
        playerData.playerLife = playerData.playerLifeOffline;
        IsBootstrapped = true;
    }

    protected override void Update()
    {
        // The platform account's manager gets its turn every frame; its answers arrive here.
        appleAuthManager?.Update();
        FireBaseManager.Pump(this);
        // What waited for the bootstrap runs in the same first frame, once every component has started.
        if (_afterBootstrap.Count == 0) return;
        var waiting = _afterBootstrap.ToArray();
        _afterBootstrap.Clear();
        foreach (var action in waiting)
        {
            // One failing follower must not keep the others from running.
            try { action(); }
            catch (Exception e) { Log.Error($"PlayfabManager: a start waiting for the device bootstrap failed: {e}"); }
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> now when the records are loaded, else in the scene's first frame
    /// after the device bootstrap (and after every component's start).
    /// </summary>
    public void RunAfterBootstrap(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsBootstrapped) action();
        else _afterBootstrap.Add(action);
    }

    /// <summary>The daily bonus amounts, title data "DAILY_BONUS_PARAMETERS": the eight cards in card order.</summary>
    public sealed class DAILY_BONUS_PARAMETERS
    {
        public int Parameter_0, Parameter_1, Parameter_2, Parameter_3, Parameter_4, Parameter_5, Parameter_6, Parameter_7;
    }
}
