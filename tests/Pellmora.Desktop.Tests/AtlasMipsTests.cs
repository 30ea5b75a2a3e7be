/*
 * Checks how glyph atlases are shrunk into mip levels, stored either as gray and alpha or as alpha
 * alone. WhiteAtlas makes the input, and Chain copies it to the front of a buffer that
 * AtlasMips.Build fills in place. The main test sends both layouts through Chain and expects equal
 * alphas, which holds because the gray is white throughout.
 */
using Pellmora.Desktop.Art;
using Pellmora.Desktop.Rendering;
using Xunit;

namespace Pellmora.Desktop.Tests;

public sealed class AtlasMipsTests
{
    /// <summary>A white gray-and-alpha atlas of noise, as Raylib makes them (the glyphs in the alpha alone).</summary>
    private static byte[] WhiteAtlas(int width, int height, int seed)
    {
        var random = new Random(seed);
        var ga = new byte[width * height * 2];
        for (int i = 0; i < width * height; i++)
        {
            ga[2 * i] = 255;
            ga[2 * i + 1] = (byte)random.Next(256);
        }
        return ga;
    }

    private static byte[] Chain(byte[] level0, int width, int height, int levels, int channels)
    {
        // Build finds its source in the buffer itself, so level 0 has to be copied in before the
        // call.
        var chain = new byte[MipChain.PixelCount(width, height, levels) * channels];
        level0.CopyTo(chain, 0);
        AtlasMips.Build(chain, width, height, levels, channels);
        return chain;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 3)]
    [InlineData(16, 8)]
    [InlineData(33, 64)]
    public void The_coverage_chain_holds_the_alpha_of_the_gray_and_alpha_chain_and_widens_back_to_it(int width, int height)
    {
        var ga = WhiteAtlas(width, height, width * 31 + height);
        int levels = Art.MipChain.LevelCount(width, height);
        var wide = Chain(ga, width, height, levels, 2);

        var coverage = new byte[width * height];
        AtlasMips.Coverage(ga, coverage);
        var narrow = Chain(coverage, width, height, levels, 1);

        Assert.Equal(wide.Length, narrow.Length * 2);
        for (int i = 0; i < narrow.Length; i++)
        {
            // The mean of four 255s is 255, so the gray stays white at the smaller levels too.
            Assert.Equal(255, wide[2 * i]);
            Assert.Equal(wide[2 * i + 1], narrow[i]);
        }
        var widened = new byte[wide.Length];
        AtlasMips.Widen(narrow, widened);
        Assert.Equal(wide, widened);
    }

    [Fact]
    public void A_level_is_the_rounded_mean_of_the_four_pixels_above_it()
    {
        // 2 x 2 coverage 0, 1, 1, 1: the mean 0.75 rounds up; 3 x 1 keeps its last column alone.
        Assert.Equal(new byte[] { 0, 1, 1, 1, 1 }, Chain(new byte[] { 0, 1, 1, 1 }, 2, 2, 2, 1));
        // 3 x 1 shrinks to one pixel: 10 and 20 give 15, and 200 enters no smaller pixel.
        Assert.Equal(new byte[] { 10, 20, 200, 15 }, Chain(new byte[] { 10, 20, 200 }, 3, 1, 2, 1));
    }

    [Fact]
    public void An_atlas_with_any_gray_that_is_not_white_is_not_coverage_alone()
    {
        var ga = WhiteAtlas(8, 4, 1);
        Assert.True(AtlasMips.IsWhite(ga));
        ga[2 * 13] = 254;
        Assert.False(AtlasMips.IsWhite(ga));
    }

    [Fact]
    public void Buffers_of_the_wrong_length_are_refused()
    {
        // Two levels of 2 x 2 need 4 + 1 = 5 bytes, not 4; four pixels need 4 coverage bytes, not
        // 3; 3 coverage bytes widen to 6, so 8 is too long.
        Assert.Throws<ArgumentException>(() => AtlasMips.Build(new byte[4], 2, 2, 2, 1));
        Assert.Throws<ArgumentException>(() => AtlasMips.Coverage(new byte[8], new byte[3]));
        Assert.Throws<ArgumentException>(() => AtlasMips.Widen(new byte[3], new byte[8]));
    }
}
