namespace Pellmora.Game;

/// <summary>
/// The title settings, title-data record "PLAYFAB_SERVER_SETTINGS": one JSON object whose keys are
/// these field names. A new object (and a key the record leaves out) has the values below; at start
/// and offline the device bootstrap replaces some of them by their copies in the preferences, and a
/// login replaces the whole object by the backend's record.
/// </summary>
public sealed class PlayfabServerSettings
{
    /// <summary>1: item purchases in the purchase panel send an analytics event.</summary>
    public int firebaseEventType;
    public bool isFirestoreEnabled;
    /// <summary>Interstitial ads only from this many passed levels on.</summary>
    public int AD_OPENING_LEVEL;
    /// <summary>Seconds between two daily bonuses.</summary>
    public int DAILY_PRIZE_RESET_IN_SECONDS;
    /// <summary>Seconds for one life to regenerate; a positive whole number.</summary>
    public double LIFE_RECHARGE_IN_SECONDS = 300;
    /// <summary>Not used by the game (the number of maps is PlayfabManager.LAST_OPEN_MAP_NUM).</summary>
    public int LAST_MAP_NUMBER = 10;
    public int canAddOfflineLife;
    public int currentAndroidVersion;
    public int currentIOSVersion;
    public int minAndroidVersion;
    public int minIOSVersion;
    /// <summary>The full life count.</summary>
    public int MAX_LIFE_LIMIT = 5;
    public int STAR_BONUS_GAIN_RATE;
    public int LEVEL_BONUS_GAIN_RATE;
    /// <summary>Lives granted by a rewarded video.</summary>
    public int REWARDED_VIDEO_LIFE_GAIN;
    /// <summary>Coin price of refilling the lives.</summary>
    public int REQUIRED_COIN_FOR_RELOAD_LIFE;
    /// <summary>Coin price of the first paid undo.</summary>
    public int REQUIRED_COIN_FOR_UNDO;
    /// <summary>Price step of each further undo.</summary>
    public int UNDO_INCREASE_RATE;
    /// <summary>Coins for each deck card left at a win.</summary>
    public int POINT_PER_REMAINING_CARD;
    /// <summary>Coin price of more deck cards after a loss.</summary>
    public int REQUIRED_COIN_FOR_RESUME_GAME;
    /// <summary>Deck cards bought at that price.</summary>
    public int RESUME_GAME_GAINED_CARD_COUNT;
    /// <summary>Hours between two uploads of device progress.</summary>
    public int PLAYFAB_UPDATE_IN_HOURS;
    public List<int>? unlimited_play_times;
    /// <summary>Seconds between two life gifts to friends.</summary>
    public int SEND_LIFE_IN_SECONDS;
    /// <summary>Coin price of each booster, BoosterIndex order.</summary>
    public List<int>? BOOST_RECHARGE_VALUES;
    /// <summary>Boosters bought at that price.</summary>
    public List<int>? BOOST_RECHARGE_MULTIPLIERS;
    /// <summary>Coin price of each power-up, PowerUpIndex order.</summary>
    public List<int>? POWERUP_RECHARGE_VALUES;
    /// <summary>Power-ups bought at that price.</summary>
    public List<int>? POWERUP_RECHARGE_MULTIPLIERS;
    /// <summary>An app build number that switches on the full store and the offer for that build.</summary>
    public int APPLE_DEBUG_VERSION;
}
