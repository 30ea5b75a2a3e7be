using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Where the login hands over to other screens and services. The store's packs and the ads and
/// attribution settings go to the store and the ad component, the welcome pack and the special
/// offer to the offers' own file, the daily bonus to its panel; the inbox rows, the progress upload
/// and the tester tools come with their own work: each of those says in the log what it was given, and changes
/// nothing yet.
/// </summary>
public partial class PlayfabManager
{
    /// <summary>Seconds between two daily bonuses (title data "DAILY_PRIZE_RESET_IN_SECONDS").</summary>
    public int DAILY_PRIZE_RESET_IN_SECONDS = 86400;

    /// <summary>The device clock minus the backend's login time, in hours (a clock skew); 0 until a login works it out.</summary>
    public double hourDifferenceFromLocal;

    /// <summary>The friends who sent lives, as the backend keeps them ("/"-separated).</summary>
    public string lifes_received_From_friends = "";
    public List<string> life_sender_friend_IDs = new();

    public void ReadMarketPacks(string record) => InAppPurchaseManager.instance?.ApplyMarketPacks(record);

    public void SetUpAds(string record) => AdManager.instance?.ApplyAdmostProperties(record);

    public void StartAttribution(string record) => AdManager.instance?.ApplyAdjustProperties(record);

    /// <summary>The daily bonus is due: the map shows its icon, and at login its panel opens too.</summary>
    public void OpenDailyBonus(bool panel)
    {
        var bm = ButtonManager.instance;
        if (!bm) return;
        bm.OpenDailyBonusButton();
        if (panel) bm.OpenDailyBonusPanel();
    }

    /// <summary>The inbox rows (objects tagged "Notification") are made again from the new list.</summary>
    public void DestroyInboxRows()
    {
        foreach (var root in Scene.Active.Roots.ToArray()) DestroyTagged(root, "Notification");
    }

    private static void DestroyTagged(Transform t, string tag)
    {
        if (t.GameObject.Tag == tag)
        {
            EngineObject.Destroy(t.GameObject);
            return;
        }
        foreach (var child in t.Children.ToArray()) DestroyTagged(child, tag);
    }

    /// <summary>A tester account: the level-file picker and its load button are switched on (the game has no debug console).</summary>
    public void EnableTesterTools()
    {
        Log.Info("Tester account: the level-file picker is switched on");
        if (FileLoad.instance) FileLoad.instance.TurnOn();
    }
}
