namespace Pellmora.Game;

/// <summary>
/// The chest odds: title data "CHEST_PACKS", and the shipped text resource "CHEST_INFO" of the same
/// form that is used before sign-in.
/// </summary>
public sealed class ChestPacks
{
    public ChestPacksContent? chestpacks;
}

/// <summary>
/// One set of chest odds, every number in percent of a roll of 0 to 100. Each group is a run of
/// consecutive bands; a roll past the last band of a group wins nothing from that group.
/// </summary>
public sealed class ChestPacksContent
{
    /// <summary>Not used.</summary>
    public string? PACK_NAME;
    // The coin roll: five bands and the coins each gives.
    public int COIN_1_PERCENTAGE, COIN_2_PERCENTAGE, COIN_3_PERCENTAGE, COIN_4_PERCENTAGE, COIN_5_PERCENTAGE;
    public int COIN_1_VALUE, COIN_2_VALUE, COIN_3_VALUE, COIN_4_VALUE, COIN_5_VALUE;
    // The booster roll, BoosterIndex order.
    public int BOOST_ROCKET_PERCENTAGE, BOOST_BOMB_PERCENTAGE, BOOST_JOKER_PERCENTAGE;
    // The power-up roll, PowerUpIndex order, and full lives.
    public int DYNAMITE_PERCENTAGE, DART_PERCENTAGE, FIRE_PERCENTAGE, WIND_PERCENTAGE, LIFE_PERCENTAGE;
}
