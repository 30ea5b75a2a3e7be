namespace Pellmora.Game;

/// <summary>
/// The title settings. Until sign-in brings the backend's record, the values are those a fresh
/// install plays with offline (the device copies' defaults).
/// </summary>
public sealed class PlayfabServerSettings
{
    public double LIFE_RECHARGE_IN_SECONDS = 30;
    public int MAX_LIFE_LIMIT = 5;
    public int REQUIRED_COIN_FOR_RELOAD_LIFE = 100;
    public int REQUIRED_COIN_FOR_UNDO = 50;
    public int UNDO_INCREASE_RATE = 10;
    public int POINT_PER_REMAINING_CARD = 10;
    public int REQUIRED_COIN_FOR_RESUME_GAME = 100;
    public int RESUME_GAME_GAINED_CARD_COUNT = 5;
    public int LAST_MAP_NUMBER = 10;
}
