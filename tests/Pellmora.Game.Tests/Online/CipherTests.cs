/*
 * Pins the behaviour of the cipher that protects stored preferences: exact outputs, lengths,
 * padding, failures and dependence on the settings. Encrypt and Decrypt read the static
 * GameSettings.Current, so tests that replace it must not overlap with others. Decrypt throws on
 * unusable input, while TryDecrypt reports it by returning false.
 */
using System.Security.Cryptography;

namespace Pellmora.Game.Tests.Online;

/// <summary>The stored-data cipher under fixed test settings (the settings are shared, so these run with the scene tests).</summary>
[Collection("Scene")]
public sealed class CipherTests : IDisposable
{
    private readonly Device _device = new();

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// Fixed pairs guard data already on devices: a change to the algorithm, key derivation or
    /// encoding could still round-trip, yet would make earlier values unreadable.
    /// </summary>
    [Theory]
    [InlineData("5", "HwnkmHUgIoClxAZRL1s9dQ==")]
    [InlineData("500", "yeHpM/+2+8qk8GRTJOKW+g==")]
    [InlineData("", "")]
    public void Known_texts_encipher_to_known_cipher_texts_and_back(string plain, string cipher)
    {
        Assert.Equal(cipher, PlayfabManager.Encrypt(plain));
        Assert.Equal(plain, PlayfabManager.Decrypt(cipher));
    }

    /// <summary>
    /// Blocks are 16 bytes, and base64 turns 16 bytes into 24 characters and 32 into 44. So 17
    /// bytes need a second block and jump to 44.
    /// </summary>
    [Theory]
    [InlineData(1, 24)]
    [InlineData(15, 24)]
    [InlineData(16, 24)] // a whole block gets no padding block
    [InlineData(17, 44)]
    [InlineData(31, 44)]
    [InlineData(32, 44)]
    public void A_text_takes_as_many_blocks_as_its_bytes_fill(int bytes, int base64Length)
    {
        var plain = new string('7', bytes);
        var cipher = PlayfabManager.Encrypt(plain);
        Assert.Equal(base64Length, cipher.Length);
        Assert.Equal(plain, PlayfabManager.Decrypt(cipher));
    }

    /// <summary>
    /// Short blocks are filled with NULs, which cannot be told from NULs at the end of the text, so
    /// both are dropped on the way back.
    /// </summary>
    [Theory]
    [InlineData("abc\0", "abc")]
    [InlineData("abc\0\0\0", "abc")]
    [InlineData("İstanbul'da çığ: şeker, ğ, ö, ü", "İstanbul'da çığ: şeker, ğ, ö, ü")]
    [InlineData("1000,1100,1200,1300", "1000,1100,1200,1300")]
    public void Texts_come_back_without_their_trailing_nuls(string plain, string back) =>
        Assert.Equal(back, PlayfabManager.Decrypt(PlayfabManager.Encrypt(plain)));

    [Fact]
    public void Text_that_is_not_base64_or_not_whole_blocks_fails()
    {
        Assert.Throws<FormatException>(() => PlayfabManager.Decrypt("not base64!"));
        // Three bytes are valid base64 but no whole block, so the failure comes from the cipher
        // and has another exception type.
        Assert.Throws<CryptographicException>(() => PlayfabManager.Decrypt(Convert.ToBase64String(new byte[3])));
        Assert.False(PlayfabManager.TryDecrypt("AAAA", out var plain));
        Assert.Equal("", plain);
    }

    [Fact]
    public void Other_settings_give_other_cipher_text_and_the_same_settings_the_same_again()
    {
        var first = PlayfabManager.Encrypt("500");
        GameSettings.Current = GameSettings.FromValues("987654321", "987654321", Device.Vector);
        var other = PlayfabManager.Encrypt("500");
        Assert.NotEqual(first, other);
        // Deciphering with the wrong settings yields some other text here rather than an
        // exception, so a successful call does not prove the settings right.
        Assert.NotEqual("500", PlayfabManager.Decrypt(first));
        GameSettings.Current = Device.TestCipher;
        // Equal text and settings give equal output, as nothing random enters the result.
        Assert.Equal(first, PlayfabManager.Encrypt("500"));
    }

    [Fact]
    public void Without_cipher_settings_enciphering_fails_with_a_message_that_names_them()
    {
        GameSettings.Current = GameSettings.FromTexts("{}", null);
        var e = Assert.Throws<InvalidOperationException>(() => PlayfabManager.Encrypt("5"));
        Assert.Contains("PasswordHash", e.Message);
        // This text deciphers under the test settings, so the false comes from the missing
        // settings, and TryDecrypt does not let the exception through.
        Assert.False(PlayfabManager.TryDecrypt("HwnkmHUgIoClxAZRL1s9dQ==", out _));
    }
}
