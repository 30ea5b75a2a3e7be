namespace Pellmora.Game;

/// <summary>The trace lines of the map avatar, the chest claim, the automatic level panel and the item buttons.</summary>
public sealed partial class GameTrace
{
    private static string Looks(IEnumerable<string> looks) => "[" + string.Join(",", looks.Select(Str)) + "]";

    /// <summary>The avatar placed on level <paramref name="level"/>: pose 0 stands above the button, 1 hangs below it.</summary>
    public void Avatar(int level, int pose, bool animate, int frame) =>
        Write($"{{\"event\":\"avatar\",\"level\":{I(level)},\"pose\":{I(pose)},\"animate\":{B(animate)},\"frame\":{I(frame)}}}");

    /// <summary>A chest claimed: <paramref name="coins"/> pictures fly, each adding <paramref name="step"/>.</summary>
    public void ChestClaim(int chest, int coins, int step, int frame) =>
        Write($"{{\"event\":\"chestClaim\",\"chest\":{I(chest)},\"coins\":{I(coins)},\"step\":{I(step)},\"frame\":{I(frame)}}}");

    /// <summary>The hop or a claim opened a level panel by itself (level 0: the coming-soon notice).</summary>
    public void AutoPanel(int level, int frame) =>
        Write($"{{\"event\":\"autoPanel\",\"level\":{I(level)},\"frame\":{I(frame)}}}");

    /// <summary>The item buttons' looks after a redraw: "locked", "plus", "selected", "∞" or the count.</summary>
    public void ItemButtons(IEnumerable<string> boosts, IEnumerable<string> powerUps) =>
        Write($"{{\"event\":\"itemButtons\",\"boosts\":{Looks(boosts)},\"powerups\":{Looks(powerUps)}}}");

    /// <summary>An item bought for coins, or refused for want of them (the store opened).</summary>
    public void ItemPurchase(string kind, int index, int price, bool bought) =>
        Write($"{{\"event\":\"itemPurchase\",\"kind\":{Str(kind)},\"index\":{I(index)},\"price\":{I(price)},\"bought\":{B(bought)}}}");
}
