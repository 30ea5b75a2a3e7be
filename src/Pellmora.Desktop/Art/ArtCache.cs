using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Pellmora.Engine;

namespace Pellmora.Desktop.Art;

/// <summary>What looking a picture up in the cache found.</summary>
public enum CacheOutcome { Hit, Missing, Stale, Damaged }

/// <summary>
/// Painted pictures kept on disk between runs, one file per picture, so that a start does not
/// have to paint the art again. Each file carries the key it was painted for (a hash of the art
/// code, the font and the picture's size; see <see cref="KeyFor"/>): a file painted by other
/// code or at another size is stale and simply painted again. Files are written to a temporary
/// name and renamed into place, so a reader sees a whole file or none; a file that is cut short
/// or damaged fails its length or checksum test and is painted again too. A folder that cannot
/// be written is said once in the log, and the game runs on without a cache.
/// </summary>
public sealed class ArtCache
{
    /// <summary>Raised when the file layout changes, so that old files read as stale.</summary>
    public const int FormatVersion = 1;
    public const string Extension = ".px";

    private static ReadOnlySpan<byte> Magic => "PELLMORA-ART\0\0\0\x01"u8;
    private const int KeyBytes = 16;
    private const int HeaderBytes = 16 + KeyBytes + 4 * 4 + 8;
    private const int TrailerBytes = 8;
    private const int MaxSide = 1 << 14;

    private readonly OnceWarnings _warnings = new();
    private volatile bool _writable = true;

    /// <summary>The folder of the picture files, or null for no cache at all.</summary>
    public string? Folder { get; }

    public ArtCache(string? folder) => Folder = folder;

    /// <summary>Whether pictures can (still) be saved: false without a folder or after a failed write.</summary>
    public bool Writable => Folder is not null && _writable;

    /// <summary>$XDG_CACHE_HOME/pellmora/art, or ~/.cache/pellmora/art without it; null when neither is known.</summary>
    public static string? DefaultFolder(Func<string, string?> environment, string? home)
    {
        var xdg = environment("XDG_CACHE_HOME");
        // The XDG rules say a relative path is to be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "pellmora", "art");
        if (string.IsNullOrEmpty(home)) return null;
        return Path.Combine(home, ".cache", "pellmora", "art");
    }

    /// <summary>
    /// What the art code is: the identity of the compiled painter (the build gives every changed
    /// assembly a new module id) and of the font whose outlines the cards print.
    /// </summary>
    public static string CodeStamp(ArtText text) =>
        typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId.ToString("N") + "/" + text.FontStamp;

    /// <summary>The key a picture's file must carry: its painter, size and the mipmap levels kept.</summary>
    public static byte[] KeyFor(string codeStamp, ArtEntry entry, int skipLevels) =>
        Hash128(Encoding.UTF8.GetBytes(string.Join("|",
            FormatVersion.ToString(System.Globalization.CultureInfo.InvariantCulture), codeStamp, entry.Name, entry.Family.ToString(),
            Number(entry.Width), Number(entry.Height), Number(entry.TextureScale), entry.Mipmaps ? "mip" : "flat",
            skipLevels.ToString(System.Globalization.CultureInfo.InvariantCulture))));

    private static string Number(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The file of a picture: its name with anything but letters, digits, '_' and '-' replaced.</summary>
    public string? PathOf(string name)
    {
        if (Folder is null) return null;
        var safe = new StringBuilder(name.Length);
        foreach (char c in name) safe.Append(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '~');
        return Path.Combine(Folder, safe + Extension);
    }

    /// <summary>
    /// Reads a picture painted for <paramref name="key"/>; null with the reason when there is none
    /// that fits. A damaged file is said in the log (once per picture).
    /// </summary>
    public ArtPixels? TryLoad(string name, byte[] key, out CacheOutcome outcome)
    {
        var path = PathOf(name);
        outcome = CacheOutcome.Missing;
        if (path is null) return null;
        ArtPixels? px = null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> head = stackalloc byte[HeaderBytes];
            if (!CacheFiles.ReadAll(file, head)) return Damaged(name, "shorter than its header", out outcome);
            if (!head[..16].SequenceEqual(Magic)) return Damaged(name, "not a picture file of this version", out outcome);
            if (!head.Slice(16, KeyBytes).SequenceEqual(key))
            {
                outcome = CacheOutcome.Stale;
                return null;
            }
            var rest = head[(16 + KeyBytes)..];
            int w = BinaryPrimitives.ReadInt32LittleEndian(rest);
            int h = BinaryPrimitives.ReadInt32LittleEndian(rest[4..]);
            int levels = BinaryPrimitives.ReadInt32LittleEndian(rest[8..]);
            int flags = BinaryPrimitives.ReadInt32LittleEndian(rest[12..]);
            long length = BinaryPrimitives.ReadInt64LittleEndian(rest[16..]);
            if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || levels < 1 || levels > MipChain.LevelCount(w, h)
                || length != ArtPixels.ChainLength(w, h, levels))
                return Damaged(name, "its header makes no sense", out outcome);
            if (file.Length != HeaderBytes + length + TrailerBytes) return Damaged(name, "cut short", out outcome);
            px = new ArtPixels(w, h, levels, (flags & 1) != 0);
            Span<byte> tail = stackalloc byte[TrailerBytes];
            if (!CacheFiles.ReadAll(file, px.Span) || !CacheFiles.ReadAll(file, tail)) { px.Dispose(); return Damaged(name, "cut short", out outcome); }
            if (BinaryPrimitives.ReadUInt64LittleEndian(tail) != Checksum(px.Span)) { px.Dispose(); return Damaged(name, "its checksum is wrong", out outcome); }
            outcome = CacheOutcome.Hit;
            return px;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            px?.Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            px?.Dispose();
            return Damaged(name, e.Message, out outcome);
        }
    }

    /// <summary>Whether a file for <paramref name="key"/> is there, judged by its header and length alone (the pixels are checked when loaded).</summary>
    public bool Has(string name, byte[] key)
    {
        var path = PathOf(name);
        if (path is null) return false;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            Span<byte> head = stackalloc byte[HeaderBytes];
            if (!CacheFiles.ReadAll(file, head) || !head[..16].SequenceEqual(Magic) || !head.Slice(16, KeyBytes).SequenceEqual(key)) return false;
            long length = BinaryPrimitives.ReadInt64LittleEndian(head[(16 + KeyBytes + 16)..]);
            return file.Length == HeaderBytes + length + TrailerBytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes a picture for <paramref name="key"/>, atomically; false when it could not (the first
    /// failure is logged and no further writes are tried).
    /// </summary>
    public bool Save(string name, byte[] key, ArtPixels px)
    {
        var path = PathOf(name);
        if (path is null || !_writable) return false;
        var problem = CacheFiles.WriteWhole(Folder!, path, file =>
        {
            Span<byte> head = stackalloc byte[HeaderBytes];
            Magic.CopyTo(head);
            key.AsSpan(0, KeyBytes).CopyTo(head[16..]);
            var rest = head[(16 + KeyBytes)..];
            BinaryPrimitives.WriteInt32LittleEndian(rest, px.Width);
            BinaryPrimitives.WriteInt32LittleEndian(rest[4..], px.Height);
            BinaryPrimitives.WriteInt32LittleEndian(rest[8..], px.Levels);
            BinaryPrimitives.WriteInt32LittleEndian(rest[12..], px.Opaque ? 1 : 0);
            BinaryPrimitives.WriteInt64LittleEndian(rest[16..], px.Length);
            file.Write(head);
            file.Write(px.Span);
            Span<byte> tail = stackalloc byte[TrailerBytes];
            BinaryPrimitives.WriteUInt64LittleEndian(tail, Checksum(px.Span));
            file.Write(tail);
        });
        if (problem is null) return true;
        _writable = false;
        _warnings.Say("write", $"Art cache: cannot write in '{Folder}' ({problem}); the art is painted at every start");
        return false;
    }

    /// <summary>A fast 64-bit checksum of the bytes, to tell a damaged file from a good one.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> data, ulong seed = 0x9E3779B97F4A7C15)
    {
        const ulong k1 = 0x87C37B91114253D5, k2 = 0x4CF5AD432745937F;
        ulong h = seed ^ (ulong)data.Length;
        int words = data.Length / 8;
        var view = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(data[..(words * 8)]);
        foreach (var v in view) h = BitOperations.RotateLeft(h ^ (v * k1), 31) * k2;
        for (int i = words * 8; i < data.Length; i++) h = BitOperations.RotateLeft(h ^ (data[i] * k1), 31) * k2;
        h ^= h >> 33;
        h *= k2;
        return h ^ (h >> 29);
    }

    /// <summary>
    /// A 128-bit hash (two checksums with different seeds): plenty to tell art versions apart,
    /// and without loading a cryptography library at start-up for it.
    /// </summary>
    public static byte[] Hash128(ReadOnlySpan<byte> data)
    {
        var key = new byte[16];
        BinaryPrimitives.WriteUInt64LittleEndian(key, Checksum(data));
        BinaryPrimitives.WriteUInt64LittleEndian(key.AsSpan(8), Checksum(data, 0xC2B2AE3D27D4EB4F));
        return key;
    }

    private ArtPixels? Damaged(string name, string why, out CacheOutcome outcome)
    {
        outcome = CacheOutcome.Damaged;
        _warnings.Say("damaged:" + name, $"Art cache: the file of '{name}' is damaged ({why}); painting it again");
        return null;
    }
}
