namespace Pellmora.Game.Tests.Board;

[Collection("Scene")]
public sealed class LevelFileTests : IDisposable
{
    private readonly Board _b = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pellmora-levels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _b.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_shipped_level_after_a_level_from_a_file_finds_its_later_parts_in_the_resources()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "970_1.json");
        File.WriteAllText(file, new LevelText().Card("a", LevelText.Fixed(5, 1), 0, 0, true).Json());
        _b.Register(971, 1, new LevelText().Card("a", LevelText.Fixed(5, 1), 0, 0, true));
        _b.Register(971, 2, new LevelText().Card("b", LevelText.Fixed(6, 1), 0, 0, true));

        Assert.True(_b.Session.StartFromFile(file, autoplay: false, trace: null));
        _b.WaitForDeal();
        Assert.Equal(0, _b.Game.sublevelParent.ChildCount);

        _b.PlayAndDeal(971);
        Assert.Equal(1, _b.Game.sublevelParent.ChildCount);
    }
}
