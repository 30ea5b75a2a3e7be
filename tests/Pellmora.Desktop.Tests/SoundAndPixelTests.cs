/*
 * Checks the sounds and pictures that are made by code: the synthesised clips and their WAV form,
 * the shape painter, and the chain of smaller texture levels. Clips are judged by general rules
 * such as peak, length and repeatability, since their exact samples are free to change. Pictures
 * and byte layouts are compared with values worked out by hand. Each test makes its own data, so
 * the order in which they run does not matter.
 */
using System.Buffers.Binary;
using Pellmora.Desktop.Art;
using Pellmora.Desktop.Audio;

namespace Pellmora.Desktop.Tests;

public sealed class SoundSynthTests
{
    /// <summary>
    /// Adds a name the synthesiser does not list, so its fallback sound is held to the same rules.
    /// </summary>
    public static TheoryData<string> Clips()
    {
        var d = new TheoryData<string>();
        foreach (var n in SoundSynth.Names) d.Add(n);
        d.Add("no such sound");
        return d;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_and_never_clips(string name)
    {
        var s = SoundSynth.Render(name);
        Assert.NotEmpty(s);
        // The loudest sample must lie between 0.2 and 1. Max passes over NaN when other numbers
        // are present, so the samples are also checked one by one for being finite.
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 1f);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
    }

    [Theory]
    [InlineData("cardFlip", 0.05f, 0.3f)]
    [InlineData("buttonClick", 0.02f, 0.2f)]
    [InlineData("deal", 0.3f, 1.2f)]
    [InlineData("win", 0.8f, 3f)]
    [InlineData("music", 4f, 30f)]
    [InlineData("horizontalCleaner", 0.4f, 1.2f)]
    [InlineData("verticalCleaner", 0.4f, 1.2f)]
    [InlineData("fieldCleanerBoost", 0.4f, 1.5f)]
    [InlineData("hose", 0.8f, 2f)]
    public void Clips_are_as_long_as_their_kind_of_sound(string name, float min, float max)
    {
        float seconds = SoundSynth.Render(name).Length / (float)SoundSynth.SampleRate;
        Assert.InRange(seconds, min, max);
    }

    [Fact]
    public void The_music_loops_without_a_seam()
    {
        var s = SoundSynth.Render("music");
        // The largest step between neighbours inside the clip is the yardstick for the jump from
        // end to start, which would click if it were bigger.
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        // Going from the last sample back to the first is no bigger a jump than any step inside the loop.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep);
        // And the loop does not fade to silence at its ends.
        Assert.True(s[..2000].Max(MathF.Abs) > 0.01f);
        Assert.True(s[^2000..].Max(MathF.Abs) > 0.01f);
    }

    /// <summary>
    /// SoundCacheTests compares stored clips with freshly rendered ones, which works just as long
    /// as rendering repeats itself exactly.
    /// </summary>
    [Fact]
    public void The_same_clip_is_made_the_same_way_every_time() =>
        Assert.Equal(SoundSynth.Render("deal"), SoundSynth.Render("deal"));

    [Fact]
    public void Clips_become_16_bit_mono_wav_files()
    {
        var wav = SoundSynth.ToWav(new[] { 0f, 1f, -1f, 0.5f });
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));           // mono
        Assert.Equal(SoundSynth.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        // Four samples of two bytes each. The sample data starts at byte 44, after the header.
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Samples are scaled by 32767 both ways, so -1 gives -32767. 0.5 gives 16383.5, which
        // rounds to 16384.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384 },
            Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2))).ToArray());
    }
}

public sealed class ArtImageTests
{
    [Fact]
    public void A_shape_covers_each_pixel_by_the_exact_area_inside_it()
    {
        var img = new ArtImage(10, 10);
        // From x = 2.5 to 6.25: half of pixel 2, all of 3 to 5, a quarter of pixel 6.
        img.Fill(new Shape().AddRect(2.5f, 0, 3.75f, 10), Rgba.White);
        Assert.Equal(new[] { 0f, 0f, 0.5f, 1f, 1f, 1f, 0.25f, 0f, 0f, 0f },
            Enumerable.Range(0, 10).Select(x => MathF.Round(img.Get(x, 5).A, 3)));
    }

    [Fact]
    public void A_circle_covers_its_area_and_a_hole_takes_it_away()
    {
        var img = new ArtImage(100, 100);
        img.Fill(new Shape().AddRing(50, 50, 40, 20), Rgba.White);
        float total = 0;
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++) total += img.Get(x, y).A;
        // The ring's area is pi x 1200, about 3770 pixels. One percent is allowed, about 38, for
        // the curve and the rounding of coverage.
        Assert.Equal(MathF.PI * (40 * 40 - 20 * 20), total, 1f / 100 * MathF.PI * 1200);
        Assert.Equal(0f, img.Get(50, 50).A, 3);
        // This pixel is about 30 from the centre, between the radii of 20 and 40, while (50, 50)
        // lies in the hole.
        Assert.Equal(1f, img.Get(50, 20).A, 3);
    }

    [Fact]
    public void Shapes_outside_the_picture_are_clipped_without_harm()
    {
        var img = new ArtImage(8, 8);
        // Starting at -100 with a width of 104, the rectangle ends at x = 4, so pixel 3 is the
        // last one covered and pixel 4 stays clear.
        img.Fill(new Shape().AddRect(-100, -100, 104, 1000), Rgba.White);
        img.Fill(new Shape().AddCircle(500, 500, 10), Rgba.White);
        Assert.Equal(1f, img.Get(0, 7).A, 3);
        Assert.Equal(0f, img.Get(4, 4).A, 3);
    }

    [Fact]
    public void Paint_blends_over_what_is_there_and_atop_keeps_the_covered_area()
    {
        var img = new ArtImage(4, 1);
        img.Fill(new Shape().AddRect(0, 0, 2, 1), Rgba.Hex(0xFF0000));
        img.Fill(new Shape().AddRect(0, 0, 4, 1), Rgba.Hex(0x0000FF, 0.5f), blend: Blend.Atop);
        var blended = img.Get(0, 0);
        // Half blue over opaque red leaves half of each, with alpha still 1. Pixel 3 had no paint,
        // so Atop must add none there.
        Assert.Equal((0.5f, 0f, 0.5f, 1f), (blended.R, blended.G, blended.B, blended.A));
        Assert.Equal(0f, img.Get(3, 0).A);
    }

    [Fact]
    public void Transparent_pixels_take_the_colour_of_their_neighbours_for_clean_filtering()
    {
        var img = new ArtImage(8, 1);
        img.Fill(new Shape().AddRect(0, 0, 2, 1), Rgba.Hex(0xFF8000));
        // Smooth scaling mixes neighbouring pixels, and black behind a transparent one would show
        // as a dark rim. Alpha stays 0, so the borrowed colour itself is not seen.
        var rgba = img.ToRgba();
        // Pixel 3 is transparent but orange, not black.
        Assert.Equal(new byte[] { 255, 128, 0, 0 }, rgba[12..16]);
        Assert.Equal(new byte[] { 255, 128, 0, 255 }, rgba[0..4]);
    }
}

public sealed class MipChainTests
{
    /// <summary>
    /// Halving rounds down: 448 goes 224, 112, 56, 28, 14, 7, 3, 1, which makes nine levels with
    /// the first.
    /// </summary>
    [Theory]
    [InlineData(320, 448, 9)]
    [InlineData(192, 192, 8)]
    [InlineData(1, 1, 1)]
    [InlineData(2208, 1242, 12)]
    public void The_chain_halves_down_to_one_pixel(int w, int h, int levels)
    {
        var data = MipChain.Build(new byte[w * h * 4], w, h, out int n);
        Assert.Equal(levels, n);
        long expected = 0;
        // Levels lie back to back at four bytes a pixel. A side that has reached 1 stays there
        // while the other goes on halving.
        for (int l = 0; l < n; l++) { expected += (long)w * h * 4; w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); }
        Assert.Equal(expected, data.Length);
    }

    [Fact]
    public void Smaller_levels_average_colour_by_coverage_so_edges_do_not_darken()
    {
        // A 2 x 2 picture: one opaque white pixel, three transparent black ones.
        var level0 = new byte[] { 255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
        var data = MipChain.Build(level0, 2, 2, out int n);
        Assert.Equal(2, n);
        // Level 1 starts after the 16 bytes of level 0. Alpha is 255 / 4, rounded to 64, but
        // colour is weighted by alpha, so it stays 255 where a plain average would turn it grey.
        Assert.Equal(new byte[] { 255, 255, 255, 64 }, data[16..20]);
    }
}
