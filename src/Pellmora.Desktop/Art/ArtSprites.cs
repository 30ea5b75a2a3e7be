using Pellmora.Engine;

namespace Pellmora.Desktop.Art;

/// <summary>Tells the engine the size of every picture the art paints, so that the game and the art agree.</summary>
public static class ArtSprites
{
    /// <summary>
    /// Registers a <see cref="Sprite"/> per game-facing catalogue entry: its canvas size as pixels
    /// at 100 pixels per unit (a card is 160 x 224, 1.6 x 2.24 world units) and its nine-slice border.
    /// </summary>
    public static int RegisterAll(ArtCatalog catalog)
    {
        int count = 0;
        foreach (var e in catalog.Entries)
        {
            if (e.Family is ArtFamily.Effect or ArtFamily.Shadow) continue;
            SpriteLibrary.Register(new Sprite(e.Name, (int)MathF.Round(e.Width), (int)MathF.Round(e.Height), ArtCatalog.PixelsPerUnit, e.SliceBorder));
            count++;
        }
        return count;
    }
}
