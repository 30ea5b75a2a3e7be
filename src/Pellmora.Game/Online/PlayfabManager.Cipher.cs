using System.Security.Cryptography;
using System.Text;

namespace Pellmora.Game;

/// <summary>
/// The stored-data cipher of the enciphered preferences: AES-256 in CBC mode, the key derived by
/// PBKDF2-HMAC-SHA1 (1000 iterations) from <see cref="PasswordHash"/> and <see cref="SaltKey"/>, the
/// initialisation vector <see cref="VIKey"/>, zero padding, UTF-8 text in and Base64 text out.
/// With a fixed vector and no authentication this keeps the numbers from being read or edited as
/// plain text; it is obfuscation, not secrecy. Data stored by an installation reads back only with
/// the same three settings, so they come from the game's settings and are never logged or shown.
/// </summary>
public partial class PlayfabManager
{
    private const int KeyIterations = 1000;
    private const int KeyBytes = 32;
    private const int BlockBytes = 16;

    /// <summary>The password of the key derivation (9 decimal digits), from the game's settings.</summary>
    public static string? PasswordHash => GameSettings.Current.PasswordHash;

    /// <summary>The salt of the key derivation (9 decimal digits), from the game's settings.</summary>
    public static string? SaltKey => GameSettings.Current.SaltKey;

    /// <summary>The initialisation vector (16 lower-case ASCII letters), from the game's settings.</summary>
    public static string? VIKey => GameSettings.Current.VIKey;

    /// <summary>A derived key with the settings it was derived from; derivation is slow, so it is done once per set of settings.</summary>
    private sealed record CipherKey(string Password, string Salt, string Vector, byte[] Key, byte[] IV);

    private static volatile CipherKey? _cipherKey;

    private static CipherKey CurrentKey()
    {
        string? password = PasswordHash, salt = SaltKey, vector = VIKey;
        if (password is null || salt is null || vector is null)
            throw new InvalidOperationException("The stored-data cipher has no usable settings (PasswordHash, SaltKey, VIKey)");
        var key = _cipherKey;
        if (key is not null && key.Password == password && key.Salt == salt && key.Vector == vector) return key;
        var derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Encoding.ASCII.GetBytes(salt), KeyIterations, HashAlgorithmName.SHA1, KeyBytes);
        key = new CipherKey(password, salt, vector, derived, Encoding.ASCII.GetBytes(vector));
        _cipherKey = key;
        return key;
    }

    /// <summary>Enciphers a text: its UTF-8 bytes, zero-padded to whole blocks, as Base64. The empty text stays empty.</summary>
    /// <exception cref="InvalidOperationException">The cipher settings are missing.</exception>
    public static string Encrypt(string plainText)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        if (plainText.Length == 0) return "";
        var key = CurrentKey();
        using var aes = Aes.Create();
        aes.Key = key.Key;
        // Zero padding fills only a partial last block: a text of whole blocks gets no padding block.
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), key.IV, PaddingMode.Zeros));
    }

    /// <summary>Deciphers what <see cref="Encrypt"/> made; trailing NUL characters (the padding) are removed. The empty text stays empty.</summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="CryptographicException">The bytes are not a whole number of cipher blocks.</exception>
    /// <exception cref="InvalidOperationException">The cipher settings are missing.</exception>
    public static string Decrypt(string encryptedText)
    {
        ArgumentNullException.ThrowIfNull(encryptedText);
        if (encryptedText.Length == 0) return "";
        var bytes = Convert.FromBase64String(encryptedText);
        if (bytes.Length == 0 || bytes.Length % BlockBytes != 0)
            throw new CryptographicException($"Enciphered text of {bytes.Length} bytes is not a whole number of {BlockBytes}-byte blocks");
        var key = CurrentKey();
        using var aes = Aes.Create();
        aes.Key = key.Key;
        return Encoding.UTF8.GetString(aes.DecryptCbc(bytes, key.IV, PaddingMode.None)).TrimEnd('\0');
    }

    /// <summary>Deciphers a stored text; false when it does not decipher (damaged, or stored with other settings).</summary>
    public static bool TryDecrypt(string encryptedText, out string plainText)
    {
        try
        {
            plainText = Decrypt(encryptedText);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or InvalidOperationException)
        {
            plainText = "";
            return false;
        }
    }

    /// <summary>The UTF-8 bytes of a text as Base64.</summary>
    public string Base64Encode(string plainText) => Convert.ToBase64String(Encoding.UTF8.GetBytes(plainText));
}
