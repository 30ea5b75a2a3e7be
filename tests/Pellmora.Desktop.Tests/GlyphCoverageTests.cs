/*
 * Checks the set of characters a font must supply, the reader that parses TrueType files, and the
 * search that picks a font. The reader and the refusals are tested on TinyFont, a font assembled
 * in memory whose glyph numbers are known, so those tests run on any machine. Tests marked
 * FactWithDejaVu use the installed font instead and are skipped where it is absent.
 * GlyphSet.Required links the parts: it is what gets loaded, what FontFinder.Choose demands, and
 * what DejaVu Sans is measured against.
 */
using System.Buffers.Binary;
using Pellmora.Desktop.Fonts;

namespace Pellmora.Desktop.Tests;

/// <summary>A test that runs only where the DejaVu Sans font file is installed.</summary>
public sealed class FactWithDejaVuAttribute : FactAttribute
{
    /// <summary>
    /// Searches the default font folders anew at each read; null when the file is not among them.
    /// </summary>
    public static string? Path => FontFinder.FindFile(FontFinder.ListFontFiles(FontFinder.DefaultFolders()), "DejaVuSans.ttf");

    public FactWithDejaVuAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped, which is why the marked tests
        // may use Path without a null check.
        if (Path is null) Skip = "DejaVu Sans is not installed on this machine";
    }
}

public sealed class GlyphCoverageTests
{
    private const string SuitsAndInfinity = "♠♥♦♣∞";

    public static TheoryData<string> Samples()
    {
        var data = new TheoryData<string>();
        foreach (var (_, text) in GlyphSet.LanguageSamples) data.Add(text);
        data.Add(SuitsAndInfinity);
        return data;
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Every_character_of_the_language_samples_is_loaded(string text)
    {
        // The predicate answers whether the font has a character; saying yes to everything gives
        // the largest set that can be loaded.
        var loaded = GlyphSet.ForLoading(_ => true).ToHashSet();
        var required = GlyphSet.Required.ToHashSet();
        foreach (var cp in GlyphSet.Codepoints(text))
        {
            Assert.Contains(cp, required);
            Assert.Contains(cp, loaded);
        }
    }

    [Fact]
    public void The_languages_special_letters_are_required()
    {
        foreach (var cp in GlyphSet.Codepoints("İıŞşĞğÇçÖöÜüßéèàâêôûëïñáíóú¿¡«»€∞♠♥♦♣"))
            Assert.Contains(cp, GlyphSet.Required);
    }

    [Fact]
    public void Extras_are_loaded_only_when_the_font_has_them()
    {
        // Plays a font with nothing from U+2000 up. Both '…' (U+2026) and '€' (U+20AC) lie above
        // that limit, yet the euro sign must still be in the list because it is required, while
        // the ellipsis is an extra and drops out.
        var without = GlyphSet.ForLoading(cp => cp < 0x2000);
        var with = GlyphSet.ForLoading(_ => true);
        Assert.DoesNotContain('…', without);
        Assert.Contains('…', with);
        Assert.Contains('€', without); // required ones are always asked for
        Assert.Contains(0xE9, without);  // Latin-1 é
    }

    [Fact]
    public void The_reader_maps_codepoints_through_both_kinds_of_format_4_segment()
    {
        // A, B, C by delta; ∞ and € through the glyph array.
        var font = TrueTypeFile.Parse("fixture.ttf", TinyFont.Build());
        // By delta, 'A' is 65 - 64 = 1 and 'C' is 67 - 64 = 3; the infinity and euro signs take 5
        // and 4 from the glyph array.
        Assert.Equal(1, font.GlyphIndex('A'));
        Assert.Equal(3, font.GlyphIndex('C'));
        Assert.Equal(5, font.GlyphIndex('∞'));
        Assert.Equal(4, font.GlyphIndex('€'));
        // 'D' comes right after the end of the first segment and the next one starts at U+20AC, so
        // no segment holds it.
        Assert.False(font.HasCodepoint('D'));
        Assert.Equal(new[] { (int)'D', (int)'ş' }, font.Missing(new[] { (int)'A', 'D', '∞', 'ş' }));
        Assert.Equal(1000, font.UnitsPerEm);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void Files_that_are_not_fonts_are_refused_without_crashing(byte[] bytes)
    {
        // Assert.Throws wants this exact exception type, so an index or range error escaping from
        // the parser fails the test.
        Assert.Throws<InvalidDataException>(() => TrueTypeFile.Parse("junk.ttf", bytes));
    }

    [Fact]
    public void A_truncated_font_is_refused_without_crashing()
    {
        var bytes = TinyFont.Build();
        // Twenty bytes take away the whole maxp table (6 bytes padded to 8) and the last 12 of the
        // padded head table, while the directory still gives their full offsets and lengths.
        Assert.Throws<InvalidDataException>(() => TrueTypeFile.Parse("cut.ttf", bytes[..(bytes.Length - 20)]));
    }

    [Fact]
    public void No_font_is_chosen_from_files_that_are_not_fonts_and_each_is_explained()
    {
        var dir = Directory.CreateTempSubdirectory("pellmora-fonts");
        try
        {
            File.WriteAllBytes(Path.Combine(dir.FullName, "DejaVuSans.ttf"), new byte[] { 1, 2, 3 });
            File.WriteAllBytes(Path.Combine(dir.FullName, "Tiny.ttf"), TinyFont.Build());
            // The second folder does not exist, and the listing has to pass over it without
            // throwing.
            var files = FontFinder.ListFontFiles(new[] { dir.FullName, Path.Combine(dir.FullName, "missing") });
            Assert.Equal(2, files.Count);
            var rejected = new List<string>();
            Assert.Null(FontFinder.Choose(files, GlyphSet.Required, rejected));
            Assert.Equal(2, rejected.Count);
            // Tiny.ttf parses but has few characters, so its reason is a lack of glyphs; the three
            // bytes named DejaVuSans.ttf show that a well-known name does not get a broken file
            // chosen.
            Assert.Contains(rejected, r => r.Contains("Tiny.ttf") && r.Contains("lacks"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [FactWithDejaVu]
    public void DejaVu_Sans_has_every_glyph_the_game_needs()
    {
        var font = TrueTypeFile.TryLoad(FactWithDejaVuAttribute.Path!, out var error);
        Assert.NotNull(font);
        Assert.Null(error);
        Assert.Empty(font.Missing(GlyphSet.Required));
        foreach (var (_, text) in GlyphSet.LanguageSamples)
            Assert.Empty(font.Missing(GlyphSet.Codepoints(text)));
        Assert.Empty(font.Missing(GlyphSet.Codepoints(SuitsAndInfinity)));
    }

    [FactWithDejaVu]
    public void DejaVu_Sans_is_the_first_choice_and_its_bold_face_comes_with_it()
    {
        var choice = FontFinder.Choose(FontFinder.ListFontFiles(FontFinder.DefaultFolders()), GlyphSet.Required, new List<string>());
        Assert.NotNull(choice);
        Assert.Equal("DejaVuSans.ttf", Path.GetFileName(choice.Regular.Path));
        // The bold face may be absent, since only the regular one decides whether these tests run.
        if (choice.Bold is not null) Assert.Equal("DejaVuSans-Bold.ttf", Path.GetFileName(choice.Bold.Path));
    }

    [FactWithDejaVu]
    public void Glyph_outlines_come_out_of_the_font_for_the_card_letters()
    {
        var font = TrueTypeFile.TryLoad(FactWithDejaVuAttribute.Path!, out _)!;
        foreach (var c in "AJQK0123456789")
        {
            var outline = font.Outline(font.GlyphIndex(c));
            Assert.NotEmpty(outline);
            // Fewer than three points enclose no area, so such a contour could not be filled.
            Assert.All(outline, contour => Assert.True(contour.Count >= 3));
        }
        // Composite glyphs (a letter plus its accent) are put together.
        Assert.True(font.Outline(font.GlyphIndex('Ş')).Count >= 2);
        // A space has a glyph but nothing to draw: its outline is an empty list.
        Assert.Empty(font.Outline(font.GlyphIndex(' ')));
    }
}

/// <summary>A minimal TrueType file in memory: a header, a glyph count and a character map.</summary>
internal static class TinyFont
{
    /// <summary>
    /// Lays out a 12-byte header, one 16-byte directory record per table and then the table data.
    /// The tables are listed in tag order, as the format asks.
    /// </summary>
    public static byte[] Build()
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(0), 0x00010000);
        // Units per em, which the reader test expects back as 1000.
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        var maxp = new byte[6];
        BinaryPrimitives.WriteUInt32BigEndian(maxp.AsSpan(0), 0x00005000);
        // The glyph count: 8 leaves room for the highest index the character map hands out, 5.
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), 8);
        var cmap = Cmap();
        var tables = new (string Tag, byte[] Data)[] { ("cmap", cmap), ("head", head), ("maxp", maxp) };
        // Table offsets count from the start of the file, so the data begins at 12 + 3 * 16 = 60.
        int offset = 12 + tables.Length * 16;
        var file = new List<byte>();
        var dir = new byte[12 + tables.Length * 16];
        BinaryPrimitives.WriteUInt32BigEndian(dir.AsSpan(0), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(dir.AsSpan(4), (ushort)tables.Length);
        var body = new List<byte>();
        for (int i = 0; i < tables.Length; i++)
        {
            var r = dir.AsSpan(12 + i * 16);
            System.Text.Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(r);
            // With a 64-byte cmap the tables start at 60, 124 and 180. Bytes 4 to 7 of the record,
            // the checksum, stay zero.
            BinaryPrimitives.WriteUInt32BigEndian(r[8..], (uint)(offset + body.Count));
            // The recorded length leaves out the padding: maxp says 6 but takes up 8 bytes, which
            // keeps every table on a four-byte boundary.
            BinaryPrimitives.WriteUInt32BigEndian(r[12..], (uint)tables[i].Data.Length);
            body.AddRange(tables[i].Data);
            while (body.Count % 4 != 0) body.Add(0);
        }
        file.AddRange(dir);
        file.AddRange(body);
        return file.ToArray();
    }

    private static byte[] Cmap()
    {
        // Segments: 'A'..'C' -> 1..3 (delta), U+20AC..U+20AC -> glyph array [4], U+221E -> glyph array [5], end 0xFFFF.
        ushort[] ends = { 'C', 0x20AC, 0x221E, 0xFFFF };
        ushort[] starts = { 'A', 0x20AC, 0x221E, 0xFFFF };
        // A delta is added to the character code modulo 65536, so the closing segment maps 0xFFFF
        // to 0xFFFF + 1 = 0, the missing glyph. Segments that go through the glyph array have
        // delta 0, which leaves the index found there as it is.
        short[] deltas = { 1 - 'A', 0, 0, 1 };
        int segs = ends.Length;
        var sub = new List<byte>();
        // Writes the low 16 bits, high byte first; a negative delta comes out in two's complement,
        // -64 as FF C0.
        void U16(int v) { sub.Add((byte)(v >> 8)); sub.Add((byte)v); }
        U16(4); U16(0); U16(0); // format, length (patched), language
        // The format stores twice the segment count, here 8; the three binary search hints after
        // it are left at zero.
        U16(segs * 2); U16(0); U16(0); U16(0);
        foreach (var e in ends) U16(e);
        // The format's reserved word between the end codes and the start codes.
        U16(0);
        foreach (var s in starts) U16(s);
        foreach (var d in deltas) U16(d);
        // idRangeOffset: 0 for delta segments; for segments 1 and 2, offsets from their own slot to the glyph array.
        int rangeStart = sub.Count;
        U16(0);
        // The offset is in bytes from the slot that holds it. Slot 1 lies three slots before the
        // glyph array, 6 bytes; slot 2 lies two slots before it and wants the second entry, 4 + 2
        // = 6 as well.
        U16((segs - 1) * 2);     // segment 1 -> glyphs[0]
        U16((segs - 2) * 2 + 2); // segment 2 -> glyphs[1]
        U16(0);
        _ = rangeStart;
        U16(4); U16(5); // the glyph array
        var bytes = sub.ToArray();
        // The length is known only now: 14 bytes of header, 34 of segment arrays and padding, and
        // 4 of glyph array make 52.
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(2), (ushort)bytes.Length);

        var table = new List<byte>();
        void T16(int v) { table.Add((byte)(v >> 8)); table.Add((byte)v); }
        T16(0); T16(1); // version, one subtable
        T16(3); T16(1); // Windows, Unicode BMP
        // Offset of the subtable within cmap: 4 bytes of header plus one 8-byte record.
        table.AddRange(new byte[] { 0, 0, 0, 12 });
        table.AddRange(bytes);
        return table.ToArray();
    }
}
