/*
 * Pins the text encryption and the hex helpers it relies on. The constructor loads the test
 * content first, because the key and IV come from the current cipher settings, and the results are
 * checked against the platform's own AES.
 */
using Tapclear.Core;

namespace Tapclear.Tests.Core;

public class EncryptTests
{
    public EncryptTests() => TestContent.Use();

    /// <summary>
    /// Padding adds at least one byte: 14 characters fit one 16-byte block (32 digits), while 16
    /// characters need a second block (64 digits).
    /// </summary>
    [Theory]
    [InlineData("", 32)]
    [InlineData("0123456789abcdef", 64)]
    [InlineData("id=kim&pw=1234", 32)]
    public void AESEncGivesWholeBlocksOfLowercaseHex(string text, int hexLength)
    {
        string hex = Encrypt.AESEnc(text);
        Assert.Equal(hexLength, hex.Length);
        Assert.Matches("^[0-9a-f]*$", hex);
    }

    [Fact]
    public void AESEncIsAes128CbcWithTheSettingsKey()
    {
        CipherSettings settings = CipherSettings.Current!;
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = Encrypt.hex2byte(settings.TextKey)!;
        byte[] plain = aes.DecryptCbc(Encrypt.hex2byte(Encrypt.AESEnc("hello"))!, Encrypt.hex2byte(settings.TextIv)!);
        Assert.Equal("hello", System.Text.Encoding.UTF8.GetString(plain));
    }

    /// <summary>
    /// An odd last digit is dropped, and text that yields no bytes gives null, not an empty array.
    /// </summary>
    [Theory]
    [InlineData("00ab", new byte[] { 0x00, 0xAB })]
    [InlineData("00aB7", new byte[] { 0x00, 0xAB })]
    [InlineData("", null)]
    [InlineData("zz", null)]
    public void Hex2ByteReadsPairsOfDigits(string hex, byte[]? expected)
    {
        Assert.Equal(expected, Encrypt.hex2byte(hex));
    }

    [Fact]
    public void Byte2HexWritesLowercasePairs()
    {
        Assert.Equal("00ab", Encrypt.byte2hex(new byte[] { 0x00, 0xAB }));
        Assert.Equal("", Encrypt.byte2hex(null));
    }
}
