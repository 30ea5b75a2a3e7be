namespace Pellmora.Game.Tests.Online;

/// <summary>Two devices' item changes both count: backend + device - agreed, -1 stays, never below 0.</summary>
public sealed class ItemStockMergeTests
{
    [Theory]
    // A chest gave device A a rocket (backend 4,3,3); device B spent a bomb since: both kept.
    [InlineData("4,3,3", "3,2,3", "3,3,3", "4,2,3")]
    // Nothing changed on either side.
    [InlineData("3,3,3", "3,3,3", "3,3,3", "3,3,3")]
    // Only the device spent.
    [InlineData("3,3,3", "0,3,1", "3,3,3", "0,3,1")]
    // -1 stays -1 on either side.
    [InlineData("-1,3,3", "2,3,3", "3,3,3", "-1,3,3")]
    [InlineData("3,3,3", "-1,3,3", "3,3,3", "-1,3,3")]
    // Both spent the same last booster: none, not a negative stock.
    [InlineData("0,3,3", "0,3,3", "1,3,3", "0,3,3")]
    public void Both_sides_changes_count(string backend, string device, string agreed, string merged) =>
        Assert.Equal(merged, ItemStockMerge.Write(ItemStockMerge.Reconcile(ItemStockMerge.Read(backend, 3)!, ItemStockMerge.Read(device, 3)!, ItemStockMerge.Read(agreed, 3))));

    [Theory]
    [InlineData(null)]
    [InlineData("3,3")]
    [InlineData("x,3,3")]
    public void Without_an_agreed_list_the_device_stands(string? agreed) =>
        Assert.Equal("1,2,0", ItemStockMerge.Write(ItemStockMerge.Reconcile(new[] { 3, 3, 3 }, new[] { 1, 2, 0 }, ItemStockMerge.Read(agreed, 3))));

    [Fact]
    public void Four_power_ups_reconcile_the_same_way() =>
        Assert.Equal(new[] { 7, 0, 3, 1 }, ItemStockMerge.Reconcile(new[] { 7, 1, 2, 1 }, new[] { 3, 0, 4, 1 }, new[] { 3, 1, 3, 1 }));
}
