/*
 * Parses a font held wholly in memory. The constructor reads the table directory first, then the
 * header fields, and last the character map, which relies on the glyph count found before it.
 * Outlines are not read up front: Outline decodes a glyph on request, calling itself for the parts
 * of composite glyphs, and flattens curves into polygons. Positions passed between the methods are
 * absolute offsets into the same byte array, read through the big-endian helpers at the end. Those
 * helpers throw on a read past the end; Parse turns that into InvalidDataException and TryLoad
 * into null with a message.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Pellmora.Desktop.Fonts;

/// <summary>
/// A small reader for TrueType font files: the character map (which codepoints the font has),
/// horizontal metrics and the quadratic glyph outlines. The host uses it to choose a font that
/// covers every language the game ships, and the procedural card art uses the outlines to paint
/// rank letters without going through the GPU.
/// </summary>
public sealed class TrueTypeFile
{
    private readonly byte[] _data;
    /// <summary>
    /// Table tag to absolute offset and length. ReadTableDirectory checks that each range lies
    /// inside the file before storing it.
    /// </summary>
    private readonly Dictionary<string, (int Offset, int Length)> _tables = new(StringComparer.Ordinal);
    /// <summary>
    /// Codepoint to glyph index. Map is the only writer and refuses glyph 0, so the presence of a
    /// key means that the font has a real glyph.
    /// </summary>
    private readonly Dictionary<int, int> _cmap = new();
    /// <summary>
    /// Stays 0 when the font has no 'maxp' table. Map then skips its upper bound check, and Outline
    /// returns an empty list for any glyph.
    /// </summary>
    private readonly int _numGlyphs;
    /// <summary>
    /// Says how 'loca' stores glyph offsets: 0 for 16-bit values holding half the offset, anything
    /// else for full 32-bit values.
    /// </summary>
    private readonly int _indexToLocFormat;
    /// <summary>
    /// Number of full entries in 'hmtx'; 0 without an 'hhea' table, which makes AdvanceWidth fall
    /// back to half an em.
    /// </summary>
    private readonly int _numberOfHMetrics;

    public string Path { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }

    /// <summary>A hash of the file's bytes: the same font file gives the same text, whatever its path.</summary>
    public string ContentHash => _contentHash ??= Convert.ToHexString(Art.ArtCache.Hash128(_data));
    /// <summary>
    /// Filled on the first read of ContentHash, so fonts that are merely checked for coverage are
    /// not hashed.
    /// </summary>
    private string? _contentHash;

    private TrueTypeFile(string path, byte[] data)
    {
        Path = path;
        _data = data;
        // Has to come first, as the lookups below go through the dictionary it fills.
        ReadTableDirectory();
        var head = Table("head");
        UnitsPerEm = U16(head.Offset + 18);
        _indexToLocFormat = S16(head.Offset + 50);
        _numGlyphs = _tables.ContainsKey("maxp") ? U16(Table("maxp").Offset + 4) : 0;
        if (_tables.TryGetValue("hhea", out var hhea))
        {
            Ascender = S16(hhea.Offset + 4);
            Descender = S16(hhea.Offset + 6);
            _numberOfHMetrics = U16(hhea.Offset + 34);
        }
        ReadCmap();
    }

    /// <summary>Reads a font file; null (with the reason) when it is not a TrueType font this reader understands.</summary>
    public static TrueTypeFile? TryLoad(string path, out string? error)
    {
        error = null;
        try
        {
            // A missing or unreadable file and a damaged font end in the same catch, so a caller
            // going through many files can note the message and move on.
            return Parse(path, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Parses font bytes; throws <see cref="InvalidDataException"/> for anything that is not a usable TrueType font.</summary>
    public static TrueTypeFile Parse(string path, byte[] data)
    {
        try
        {
            return new TrueTypeFile(path, data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"truncated or damaged font table ({e.Message})");
        }
    }

    /// <summary>Every codepoint the character map gives a real glyph for.</summary>
    public IReadOnlyCollection<int> Codepoints => _cmap.Keys;

    public bool HasCodepoint(int codepoint) => _cmap.ContainsKey(codepoint);

    /// <summary>
    /// Returns 0, TrueType's index for the missing-glyph shape, when the codepoint is not mapped.
    /// </summary>
    public int GlyphIndex(int codepoint) => _cmap.TryGetValue(codepoint, out var g) ? g : 0;

    /// <summary>The codepoints of <paramref name="wanted"/> that this font lacks, in order.</summary>
    public List<int> Missing(IEnumerable<int> wanted) => wanted.Where(c => !HasCodepoint(c)).Distinct().ToList();

    /// <summary>Advance width of a glyph in font units.</summary>
    public int AdvanceWidth(int glyph)
    {
        if (!_tables.TryGetValue("hmtx", out var hmtx) || _numberOfHMetrics == 0) return UnitsPerEm / 2;
        // Glyphs beyond the last full entry share its advance, which lets a fixed-width font store
        // a single one. With 3 entries, glyph 10 reads entry 2, at byte 8 of the table; entries
        // are 4 bytes, advance first.
        int i = Math.Min(glyph, _numberOfHMetrics - 1);
        return U16(hmtx.Offset + i * 4);
    }

    /// <summary>
    /// The outline of a glyph as closed contours of points in font units (y up), curves already
    /// flattened. Empty for blank glyphs (the space) and for glyphs this reader cannot decode.
    /// </summary>
    public List<List<Vector2>> Outline(int glyph, int depth = 0)
    {
        var result = new List<List<Vector2>>();
        // The depth limit ends the recursion for composite glyphs that refer to themselves,
        // directly or through others.
        if (glyph < 0 || glyph >= _numGlyphs || depth > 8) return result;
        if (!_tables.TryGetValue("loca", out var loca) || !_tables.TryGetValue("glyf", out var glyf)) return result;
        int start, end;
        if (_indexToLocFormat == 0)
        {
            // A stored value of 150 means byte 300. A glyph ends where the next one starts, and
            // 'loca' has one entry more than there are glyphs, so the last glyph has an end too.
            start = U16(loca.Offset + glyph * 2) * 2;
            end = U16(loca.Offset + glyph * 2 + 2) * 2;
        }
        else
        {
            start = (int)U32(loca.Offset + glyph * 4);
            end = (int)U32(loca.Offset + glyph * 4 + 4);
        }
        if (end <= start) return result;
        int p = glyf.Offset + start;
        // A negative contour count marks a composite glyph. The count and the four bounding box
        // values take 10 bytes, which both readers skip.
        int contours = S16(p);
        if (contours >= 0) ReadSimpleGlyph(p, contours, result);
        else ReadCompositeGlyph(p, result, depth);
        return result;
    }

    /// <summary>
    /// The parts follow one another without an index: contour ends, instructions, flags, all x
    /// values, all y values. Their lengths vary, so q must pass each part in this order to find the
    /// next.
    /// </summary>
    private void ReadSimpleGlyph(int p, int contourCount, List<List<Vector2>> result)
    {
        int q = p + 10;
        var endPoints = new int[contourCount];
        for (int i = 0; i < contourCount; i++) endPoints[i] = U16(q + i * 2);
        q += contourCount * 2;
        // End points are inclusive point indexes: ends of 3 and 7 mean 8 points, with contours 0
        // to 3 and 4 to 7.
        int pointCount = contourCount == 0 ? 0 : endPoints[^1] + 1;
        int instructionLength = U16(q);
        q += 2 + instructionLength;

        var flags = new byte[pointCount];
        // The index advances only in the body, because one flag can fill several places: bit 8
        // says that the next byte counts further copies, so a count of 3 fills four points. The
        // bound on i stops a run that is longer than the glyph.
        for (int i = 0; i < pointCount;)
        {
            byte f = _data[q++];
            flags[i++] = f;
            if ((f & 8) != 0)
            {
                int repeat = _data[q++];
                while (repeat-- > 0 && i < pointCount) flags[i++] = f;
            }
        }
        var xs = new int[pointCount];
        var ys = new int[pointCount];
        int v = 0;
        for (int i = 0; i < pointCount; i++)
        {
            byte f = flags[i];
            // Coordinates are stored as differences from the previous point. Bit 2 means a
            // one-byte size with bit 16 as its sign (set is plus); without bit 2, a set bit 16
            // means no change and no bytes, and a clear one a signed 16-bit difference. Flags 18,
            // 2, 16 with bytes 50 and 20 give x = 50, 30, 30.
            if ((f & 2) != 0) { int d = _data[q++]; v += (f & 16) != 0 ? d : -d; }
            else if ((f & 16) == 0) { v += S16(q); q += 2; }
            xs[i] = v;
        }
        // The y values begin again from 0 and follow the same scheme, with bits 4 and 32 in place
        // of 2 and 16.
        v = 0;
        for (int i = 0; i < pointCount; i++)
        {
            byte f = flags[i];
            if ((f & 4) != 0) { int d = _data[q++]; v += (f & 32) != 0 ? d : -d; }
            else if ((f & 32) == 0) { v += S16(q); q += 2; }
            ys[i] = v;
        }

        int first = 0;
        for (int c = 0; c < contourCount; c++)
        {
            int last = endPoints[c];
            if (last >= first)
            {
                var pts = new List<(Vector2 P, bool On)>();
                for (int i = first; i <= last; i++) pts.Add((new Vector2(xs[i], ys[i]), (flags[i] & 1) != 0));
                var contour = FlattenQuadraticContour(pts);
                // Fewer than three points enclose no area, so such contours are dropped.
                if (contour.Count >= 3) result.Add(contour);
            }
            first = last + 1;
        }
    }

    /// <summary>Turns a TrueType contour (on-curve and off-curve control points) into a polygon.</summary>
    private static List<Vector2> FlattenQuadraticContour(List<(Vector2 P, bool On)> pts)
    {
        var outp = new List<Vector2>();
        int n = pts.Count;
        // Start from an on-curve point; when there is none, the midpoint of the first two is one.
        int startIndex = pts.FindIndex(t => t.On);
        Vector2 start = startIndex >= 0 ? pts[startIndex].P : (pts[0].P + pts[1 % n].P) * 0.5f;
        if (startIndex < 0) startIndex = 0;
        outp.Add(start);
        Vector2 current = start;
        Vector2? control = null;
        // Runs to n inclusive to come back to the starting point, so the closing edge, straight or
        // curved, is drawn like the others.
        for (int k = 1; k <= n; k++)
        {
            var (p, on) = pts[(startIndex + k) % n];
            if (on)
            {
                if (control is { } c) AddQuad(outp, current, c, p);
                else outp.Add(p);
                current = p;
                control = null;
            }
            else
            {
                if (control is { } c)
                {
                    // Two control points in a row imply an on-curve point halfway between them:
                    // controls (0, 100) and (100, 100) meet at (50, 100). The first curve ends
                    // there and the second begins.
                    var mid = (c + p) * 0.5f;
                    AddQuad(outp, current, c, mid);
                    current = mid;
                }
                control = p;
            }
        }
        // Reached only when the contour has no on-curve point; otherwise the loop ends on the
        // on-curve start, which clears the control.
        if (control is { } last) AddQuad(outp, current, last, start);
        // The polygon is closed implicitly, so the repeated start point goes.
        if (outp.Count > 1 && outp[^1] == outp[0]) outp.RemoveAt(outp.Count - 1);
        return outp;
    }

    /// <summary>
    /// Adds eight points of the curve from a to b with control c. It leaves out a, which the caller
    /// has already added. At the last step t is exactly 1 and u is 0, so b comes out unrounded and
    /// the equality test for the closing point works.
    /// </summary>
    private static void AddQuad(List<Vector2> outp, Vector2 a, Vector2 c, Vector2 b)
    {
        const int steps = 8;
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            outp.Add(u * u * a + 2 * u * t * c + t * t * b);
        }
    }

    /// <summary>
    /// Builds a glyph out of other glyphs, for instance a letter and its accent, by placing their
    /// finished polygons. Each record has flags, a glyph index, two arguments and an optional scale
    /// or 2x2 matrix; flag 0x20 says that another record follows.
    /// </summary>
    private void ReadCompositeGlyph(int p, List<List<Vector2>> result, int depth)
    {
        int q = p + 10;
        while (true)
        {
            int flags = U16(q);
            int component = U16(q + 2);
            q += 4;
            float dx, dy;
            // The arguments and the scale are read even for a component that is then left out,
            // because q must land on the next record.
            if ((flags & 1) != 0) { dx = S16(q); dy = S16(q + 2); q += 4; }
            else { dx = (sbyte)_data[q]; dy = (sbyte)_data[q + 1]; q += 2; }
            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & 8) != 0) { a = d = F2Dot14(q); q += 2; }
            else if ((flags & 0x40) != 0) { a = F2Dot14(q); d = F2Dot14(q + 2); q += 4; }
            else if ((flags & 0x80) != 0) { a = F2Dot14(q); b = F2Dot14(q + 2); c = F2Dot14(q + 4); d = F2Dot14(q + 6); q += 8; }
            // Only offsets given as x/y values are supported (point matching is rare in text fonts).
            if ((flags & 2) != 0)
            {
                // The matrix acts on the component's points first and the offset is added
                // unscaled: with a = d = 0.5 and dx = 100, a point at x = 40 moves to 120.
                foreach (var contour in Outline(component, depth + 1))
                    result.Add(contour.Select(v => new Vector2(a * v.X + c * v.Y + dx, b * v.X + d * v.Y + dy)).ToList());
            }
            if ((flags & 0x20) == 0) break;
        }
    }

    private void ReadTableDirectory()
    {
        if (_data.Length < 12) throw new InvalidDataException("file too short for a font");
        uint version = U32(0);
        if (version == 0x74746366) throw new InvalidDataException("font collections (.ttc) are not read");
        if (version != 0x00010000 && version != 0x74727565 && version != 0x4F54544F)
            throw new InvalidDataException("not a TrueType or OpenType font");
        int count = U16(4);
        for (int i = 0; i < count; i++)
        {
            int r = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(_data, r, 4);
            // Values above int.MaxValue turn negative in the cast, which the next test catches;
            // the sum is taken as long so that it cannot overflow.
            int offset = (int)U32(r + 8), length = (int)U32(r + 12);
            if (offset < 0 || length < 0 || (long)offset + length > _data.Length)
                throw new InvalidDataException($"table '{tag}' lies outside the file");
            _tables[tag] = (offset, length);
        }
        // Only these two tables are demanded here. The others are looked up with fallbacks, so a
        // font lacking outlines can still report its coverage.
        if (!_tables.ContainsKey("cmap") || !_tables.ContainsKey("head"))
            throw new InvalidDataException("font has no character map or header");
    }

    private (int Offset, int Length) Table(string tag) =>
        _tables.TryGetValue(tag, out var t) ? t : throw new InvalidDataException($"font has no '{tag}' table");

    private void ReadCmap()
    {
        var cmap = Table("cmap");
        int count = U16(cmap.Offset + 2);
        // Prefer a full-repertoire Unicode subtable (format 12), then the BMP one (format 4).
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int r = cmap.Offset + 4 + i * 8;
            int platform = U16(r), encoding = U16(r + 2);
            int sub = cmap.Offset + (int)U32(r + 4);
            int format = U16(sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Unknown formats rank -1 and cannot beat the initial bestRank, so they are never
            // chosen. Only a higher rank replaces the choice, which keeps the first of equals. One
            // subtable is read; they are not merged.
            int rank = format switch { 12 => 3, 4 => 2, 6 => 1, 0 => 1, _ => -1 };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map");
        switch (U16(best))
        {
            case 4: ReadFormat4(best); break;
            case 12: ReadFormat12(best); break;
            case 6: ReadFormat6(best); break;
            case 0: for (int c = 0; c < 256; c++) Map(c, _data[best + 6 + c]); break;
        }
    }

    /// <summary>
    /// The common filter for the format readers: glyph 0 means missing, and an index beyond the
    /// glyph count has no outline. If a codepoint comes twice, the later glyph wins.
    /// </summary>
    private void Map(int codepoint, int glyph)
    {
        if (glyph != 0 && (_numGlyphs == 0 || glyph < _numGlyphs)) _cmap[codepoint] = glyph;
    }

    private void ReadFormat4(int sub)
    {
        int segCountX2 = U16(sub + 6);
        int segCount = segCountX2 / 2;
        int endCodes = sub + 14;
        // The four arrays run parallel, one 16-bit entry per segment; the extra 2 skips a padding
        // word after the end codes.
        int startCodes = endCodes + segCountX2 + 2;
        int idDeltas = startCodes + segCountX2;
        int idRangeOffsets = idDeltas + segCountX2;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(endCodes + s * 2), start = U16(startCodes + s * 2);
            int delta = S16(idDeltas + s * 2);
            int rangeOffsetPos = idRangeOffsets + s * 2;
            int rangeOffset = U16(rangeOffsetPos);
            if (start > end) continue;
            // 0xFFFF is left out because the closing segment uses it as an end marker, not as a
            // character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps modulo 65536, as the format demands: c = 100 with delta -200 gives
                // 65436.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own place in the array, not from the start
                    // of the subtable: an entry at 1000 holding 40 puts the glyph for start + 2 at
                    // 1044.
                    int at = rangeOffsetPos + rangeOffset + (c - start) * 2;
                    if (at + 1 >= _data.Length) continue;
                    glyph = U16(at);
                    // Zero must stay zero; adding the delta would turn a missing character into
                    // some other glyph.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                Map(c, glyph);
            }
        }
    }

    private void ReadFormat12(int sub)
    {
        int groups = (int)U32(sub + 12);
        for (int g = 0; g < groups; g++)
        {
            int r = sub + 16 + g * 12;
            uint start = U32(r), end = U32(r + 4), glyph = U32(r + 8);
            // Skips reversed groups and those beyond the last Unicode codepoint, which also bounds
            // the loop below. Within a group glyphs rise with the codepoints: start 0x41 with
            // glyph 36 gives 38 for 0x43.
            if (end < start || end > 0x10FFFF) continue;
            for (uint c = start; c <= end; c++) Map((int)c, (int)(glyph + (c - start)));
        }
    }

    /// <summary>
    /// A single run of codepoints from first on, with one 16-bit glyph index for each.
    /// </summary>
    private void ReadFormat6(int sub)
    {
        int first = U16(sub + 6), count = U16(sub + 8);
        for (int i = 0; i < count; i++) Map(first + i, U16(sub + 10 + i * 2));
    }

    /// <summary>
    /// Font files are big-endian whatever the machine. AsSpan throws ArgumentOutOfRangeException
    /// for a range outside the data, and Parse relies on that to detect truncated tables.
    /// </summary>
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
    /// <summary>
    /// Signed fixed point with 14 fraction bits: 16384 is 1.0, 8192 is 0.5, and the range runs from
    /// -2 to just under 2.
    /// </summary>
    private float F2Dot14(int at) => S16(at) / 16384f;
}
