/*
 * Holds the sprite names and card sizes the game uses against the art catalogue, so that neither
 * side can change alone.
 */
using Pellmora.Desktop.Art;
using Pellmora.Game;

namespace Pellmora.Desktop.Tests;

public sealed class GameArtCoverageTests
{
    private static readonly ArtCatalog Catalog = new(new ArtText(null));

    [Fact]
    public void Every_sprite_the_game_names_has_its_own_art()
    {
        // Gathers the missing names first, so one failure lists them all.
        var missing = GameArt.AllNames().Where(n => !Catalog.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "No art for: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_game_and_the_art_agree_on_card_sizes()
    {
        Assert.Equal(ArtCatalog.CardWidth, GameArt.CardWidth);
        Assert.Equal(ArtCatalog.CardHeight, GameArt.CardHeight);
    }
}
