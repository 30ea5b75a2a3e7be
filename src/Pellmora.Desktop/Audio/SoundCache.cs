using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Pellmora.Desktop.Art;
using Pellmora.Engine;

namespace Pellmora.Desktop.Audio;

/// <summary>
/// Synthesised clips kept on disk between runs, one file per clip, beside the art cache: the two
/// tunes take a few hundred milliseconds to synthesise, and the game's scene waits for the clips'
/// lengths. A file carries the key of the synthesiser that made it (the build's module id and the
/// clip's name), its sample count, the samples and a checksum; it is written to a temporary name
/// and renamed into place. A file of other code is stale, one cut short or damaged is said once in
/// the log; either way the clip is simply synthesised again. A folder that cannot be written is
/// said once, and the game runs on synthesising at every start.
/// </summary>
public sealed class SoundCache
{
    public const string Extension = ".snd";
    private static ReadOnlySpan<byte> Magic => "PELLMORA-SND\0\0\0\x01"u8;
    private const int KeyBytes = 16;
    private const int HeaderBytes = 16 + KeyBytes + 4;
    private const int TrailerBytes = 8;
    // Far more than any clip (the longest is under 20 s at 44.1 kHz): a bigger count is damage.
    private const int MaxSamples = 60 * SoundSynth.SampleRate;

    private readonly OnceWarnings _warnings = new();
    private readonly string _stamp;
    private volatile bool _writable = true;

    public string? Folder { get; }

    public SoundCache(string? folder, string? codeStamp = null)
    {
        Folder = folder;
        _stamp = codeStamp ?? typeof(SoundCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");
    }

    /// <summary>The "sound" folder beside the art cache's "art" folder; null when that is unknown.</summary>
    public static string? DefaultFolder(string? artFolder) =>
        artFolder is null ? null : Path.Combine(Path.GetDirectoryName(artFolder) ?? artFolder, "sound");

    private byte[] KeyOf(string name) => ArtCache.Hash128(Encoding.UTF8.GetBytes("sound|1|" + _stamp + "|" + name));

    private string? PathOf(string name) => Folder is null ? null : Path.Combine(Folder, SafeName(name) + Extension);

    private static string SafeName(string name)
    {
        var safe = new StringBuilder(name.Length);
        foreach (char c in name) safe.Append(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '~');
        return safe.ToString();
    }

    /// <summary>The clip's samples as this build synthesises them; null (with the reason) when there is no good file.</summary>
    public float[]? TryLoad(string name, out CacheOutcome outcome)
    {
        outcome = CacheOutcome.Missing;
        var path = PathOf(name);
        if (path is null) return null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> head = stackalloc byte[HeaderBytes];
            if (!CacheFiles.ReadAll(file, head) || !head[..16].SequenceEqual(Magic)) return Damaged(name, "not a sound file of this version", out outcome);
            if (!head.Slice(16, KeyBytes).SequenceEqual(KeyOf(name)))
            {
                outcome = CacheOutcome.Stale;
                return null;
            }
            int count = BinaryPrimitives.ReadInt32LittleEndian(head[(16 + KeyBytes)..]);
            if (count < 0 || count > MaxSamples || file.Length != HeaderBytes + count * 4L + TrailerBytes)
                return Damaged(name, "cut short or of a wrong length", out outcome);
            var samples = new float[count];
            var bytes = MemoryMarshal.AsBytes(samples.AsSpan());
            Span<byte> tail = stackalloc byte[TrailerBytes];
            if (!CacheFiles.ReadAll(file, bytes) || !CacheFiles.ReadAll(file, tail)) return Damaged(name, "cut short", out outcome);
            if (BinaryPrimitives.ReadUInt64LittleEndian(tail) != ArtCache.Checksum(bytes)) return Damaged(name, "its checksum is wrong", out outcome);
            outcome = CacheOutcome.Hit;
            return samples;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Damaged(name, e.Message, out outcome);
        }
    }

    /// <summary>Writes a clip, atomically; false when it could not (the first failure is logged, and no more writes are tried).</summary>
    public bool Save(string name, float[] samples)
    {
        var path = PathOf(name);
        if (path is null || !_writable) return false;
        var problem = CacheFiles.WriteWhole(Folder!, path, file =>
        {
            Span<byte> head = stackalloc byte[HeaderBytes];
            Magic.CopyTo(head);
            KeyOf(name).CopyTo(head[16..]);
            BinaryPrimitives.WriteInt32LittleEndian(head[(16 + KeyBytes)..], samples.Length);
            var bytes = MemoryMarshal.AsBytes(samples.AsSpan());
            file.Write(head);
            file.Write(bytes);
            Span<byte> tail = stackalloc byte[TrailerBytes];
            BinaryPrimitives.WriteUInt64LittleEndian(tail, ArtCache.Checksum(bytes));
            file.Write(tail);
        });
        if (problem is null) return true;
        _writable = false;
        _warnings.Say("write", $"Sound cache: cannot write in '{Folder}' ({problem}); the sounds are synthesised at every start");
        return false;
    }

    private float[]? Damaged(string name, string why, out CacheOutcome outcome)
    {
        outcome = CacheOutcome.Damaged;
        _warnings.Say("damaged:" + name, $"Sound cache: the file of '{name}' is damaged ({why}); synthesising it again");
        return null;
    }
}
