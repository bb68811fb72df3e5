/*
 * Checks preferences that are stored enciphered, with a digest after each value and hashed key
 * names. Values go in through SecurityPlayerPrefs, and the tests then look at or damage the raw
 * entry in the store beneath it, finding it by hashing the key name plus the derived salt. Most
 * tests use the in-memory store installed by the field initializer; those about restarts and bad
 * files use FilePreferenceStore on a temporary directory. The store and the derived keys are
 * static state, so a test that changes the settings has to drop the derivation before and after.
 */
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Player;

namespace Tapclear.Tests.Core;

public class SecurityPlayerPrefsTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one of them and the
    /// entries of one test don't reach the next.
    /// </summary>
    private readonly MemoryPreferenceStore m_store = TestContent.Use();

    [Fact]
    public void ValuesRoundTripAndEntriesHideNamesAndValues()
    {
        SecurityPlayerPrefs.SetInt("Coins", 12);
        SecurityPlayerPrefs.SetInt("Negative", -300);
        // Five billion doesn't fit in an int, so this fails if the long path ever narrows its
        // value.
        SecurityPlayerPrefs.SetLong("Big", 5_000_000_000L);
        SecurityPlayerPrefs.SetFloat("Volume", 0.25f);
        SecurityPlayerPrefs.SetString("Name", "Ünïcode name");
        SecurityPlayerPrefs.SetInt("SoundOn", 1);
        SecurityPlayerPrefs.SetInt("MusicOn", 0);

        // The defaults passed here differ from the stored values (0 against 12, 1 against 0.25,
        // and the on/off pairs reversed), so a getter that merely fell back would be noticed.
        Assert.Equal(12, SecurityPlayerPrefs.GetInt("Coins", 0));
        Assert.Equal(-300, SecurityPlayerPrefs.GetInt("Negative", 0));
        Assert.Equal(5_000_000_000L, SecurityPlayerPrefs.GetLong("Big", 0));
        Assert.Equal(0.25f, SecurityPlayerPrefs.GetFloat("Volume", 1f));
        Assert.Equal("Ünïcode name", SecurityPlayerPrefs.GetString("Name", ""));
        Assert.True(SecurityPlayerPrefs.GetInt("SoundOn", 0) == 1);
        Assert.False(SecurityPlayerPrefs.GetInt("MusicOn", 1) == 1);

        // Entries are filed under the hash of key name plus salt, so the test has to rebuild that
        // name to reach the raw text.
        string name = SecurityPlayerPrefs.MakeHash("Coins" + DerivedSalt());
        Assert.Matches("^[0-9a-f]{32}$", name);
        // "12" + 32 digest characters = 34 bytes -> 48 cipher bytes -> 64 Base64 characters.
        Assert.Equal(64, m_store.GetString(name).Length);
        Assert.DoesNotContain(m_store.Keys, k => k.Contains("Coins"));
    }

    [Fact]
    public void DerivationAndEntryFormatMatchTheStoredFormat()
    {
        // The key-name salt is 16 derived bytes in Base64, and an entry opens with the byte cipher to
        // value + MD5(value) in lowercase hex.
        string salt = DerivedSalt();
        // Base64 turns 16 bytes into 24 characters: five full groups of three and one byte left
        // over, which is what makes the text end in "==".
        Assert.Equal(24, salt.Length);
        Assert.EndsWith("==", salt);

        SecurityPlayerPrefs.SetString("Lang", "English");
        string entry = m_store.GetString(SecurityPlayerPrefs.MakeHash("Lang" + salt));
        // Deciphering gives the value followed directly by its 32 digest characters, with no
        // separator; a reader has to split from the end.
        Assert.Equal("English" + SecurityPlayerPrefs.MakeHash("English"), SecurityPlayerPrefs.Decrypt(entry));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", SecurityPlayerPrefs.MakeHash(""));
    }

    /// <summary>
    /// The rows fail at successive stages of reading: Base64, block size, fill, length, digest and
    /// finally presence. The property is static because xUnit reads it without a test instance, so
    /// it can't touch m_store.
    /// </summary>
    public static IEnumerable<object[]> DamagedEntries => new[]
    {
        new object[] { "not base64 at all!" },
        new object[] { "AAAA" },                                    // Base64, but not a whole cipher block
        new object[] { Convert.ToBase64String(new byte[32]) },      // two blocks that fail the fill check
        new object[] { SecurityPlayerPrefs.Encrypt("short") },      // deciphers, shorter than a digest
        new object[] { SecurityPlayerPrefs.Encrypt("13" + SecurityPlayerPrefs.MakeHash("12")) }, // digest mismatch
        new object[] { "" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void DamagedEntriesReadAsTheDefault(string stored)
    {
        // A good value is written first and then overwritten in the store, so getting 7 back shows
        // that the damaged entry was read and turned down, not that the name was wrong.
        SecurityPlayerPrefs.SetInt("Coins", 12);
        string name = SecurityPlayerPrefs.MakeHash("Coins" + DerivedSalt());
        m_store.SetString(name, stored);

        using var log = new LogCapture();
        Assert.Equal(7, SecurityPlayerPrefs.GetInt("Coins", 7));
        // A damaged entry is named in a warning; an empty one is simply absent.
        Assert.Equal(stored.Length > 0, log.Lines.Any(l => l.Type == LogType.Warning && l.Text.Contains("\"Coins\"", StringComparison.Ordinal)));
        // The text and float getters must turn the same entry down too, as the check comes before
        // any conversion to a type.
        Assert.Equal("dflt", SecurityPlayerPrefs.GetString("Coins", "dflt"));
        Assert.Equal(1.5f, SecurityPlayerPrefs.GetFloat("Coins", 1.5f));
    }

    [Fact]
    public void AFlippedByteOrAValueSwappedFromAnotherKeyIsCaught()
    {
        SecurityPlayerPrefs.SetInt("Coins", 12);
        SecurityPlayerPrefs.SetInt("Hearts", 5);
        SecurityPlayerPrefs.SetInt("Stars", 12);
        string salt = DerivedSalt();
        string coins = SecurityPlayerPrefs.MakeHash("Coins" + salt);
        string hearts = SecurityPlayerPrefs.MakeHash("Hearts" + salt);
        string stars = SecurityPlayerPrefs.MakeHash("Stars" + salt);

        byte[] raw = Convert.FromBase64String(m_store.GetString(coins));
        // Flips a single bit inside the first cipher block. The text is still valid Base64 of the
        // same length, so only deciphering and the digest can reveal the change.
        raw[3] ^= 0x40;
        m_store.SetString(coins, Convert.ToBase64String(raw));
        Assert.Equal(-1, SecurityPlayerPrefs.GetInt("Coins", -1));

        // The digest covers only the value, so equal values give equal entries.
        Assert.Equal(m_store.GetString(stars), SecurityPlayerPrefs.Encrypt("12" + SecurityPlayerPrefs.MakeHash("12")));
        m_store.SetString(stars, m_store.GetString(hearts));
        Assert.Equal(5, SecurityPlayerPrefs.GetInt("Stars", -1));
    }

    [Theory]
    [InlineData("12a", 5)]
    [InlineData(" 42 ", 42)]
    [InlineData("-7", -7)]
    [InlineData("99999999999", 5)]
    public void IntegersParseFromTheirText(string stored, int expected)
    {
        // Writing as text and reading as an int works because numbers are stored as their text.
        // Surrounding spaces are accepted; trailing letters, or a number too large for an int,
        // give the default and never a partial or wrapped value.
        SecurityPlayerPrefs.SetString("K", stored);
        Assert.Equal(expected, SecurityPlayerPrefs.GetInt("K", 5));
    }

    [Fact]
    public void EmptyTextReadsAsTheDefaultAndKeysCanBeRemoved()
    {
        SecurityPlayerPrefs.SetString("Empty", "");
        // An empty stored text gives the default even though HasKey still reports the key, so
        // callers can't tell the two apart by the getter alone.
        Assert.Equal("dflt", SecurityPlayerPrefs.GetString("Empty", "dflt"));
        Assert.True(SecurityPlayerPrefs.HasKey("Empty"));
        SecurityPlayerPrefs.DeleteKey("Empty");
        Assert.False(SecurityPlayerPrefs.HasKey("Empty"));
    }

    [Fact]
    public void SaveBlocksCountTheirValuesAndOnlySaveFlushes()
    {
        SecurityPlayerPrefs.StartSave("UserStuff");
        SecurityPlayerPrefs.SetInt("a", 1);
        SecurityPlayerPrefs.SetInt("b", 2);
        SecurityPlayerPrefs.SetInt("c", 3);
        // StartSave sets the tag and each setter adds one to the count. EndSave clears the tag but
        // writes nothing; the flush count moves only on Save.
        Assert.Equal("UserStuff", SecurityPlayerPrefs.ColumnTag);
        Assert.Equal(3, SecurityPlayerPrefs.ColumnCount);
        SecurityPlayerPrefs.EndSave();
        Assert.Equal(0, m_store.FlushCount);
        Assert.Equal("", SecurityPlayerPrefs.ColumnTag);
        SecurityPlayerPrefs.Save();
        Assert.Equal(1, m_store.FlushCount);
    }

    [Fact]
    public void ACrashBeforeSaveLosesNothingAlreadySaved()
    {
        string dir = TestContent.NewTempDir();
        string file = Path.Combine(dir, "prefs.json");
        // Swapping in a new store over the same path stands for a restart of the program, since it
        // knows only what reached the disk.
        PreferenceStore.Current = new FilePreferenceStore(file);
        SecurityPlayerPrefs.SetInt("Level", 10);
        SecurityPlayerPrefs.SetString("Name", "Kim");
        SecurityPlayerPrefs.Save();

        // The next block starts but the process dies before Save; a half-written temporary file is left behind.
        SecurityPlayerPrefs.StartSave("UserStuff");
        SecurityPlayerPrefs.SetInt("Level", 11);
        // Cut off in the middle of a string, so reading it as JSON would fail; loading has to
        // ignore the temporary file and use prefs.json.
        File.WriteAllText(file + ".tmp", "{\"strings\":{\"abc");

        PreferenceStore.Current = new FilePreferenceStore(file);
        Assert.Equal(10, SecurityPlayerPrefs.GetInt("Level", 0));
        Assert.Equal("Kim", SecurityPlayerPrefs.GetString("Name", ""));

        // A later save replaces the file whole.
        SecurityPlayerPrefs.SetInt("Level", 12);
        // This save runs with the broken temporary file still in place and has to get past it.
        // Name is checked again because the whole file is rewritten, not just Level.
        SecurityPlayerPrefs.Save();
        PreferenceStore.Current = new FilePreferenceStore(file);
        Assert.Equal(12, SecurityPlayerPrefs.GetInt("Level", 0));
        Assert.Equal("Kim", SecurityPlayerPrefs.GetString("Name", ""));
    }

    [Fact]
    public void AnUnreadablePreferenceFileStartsEmpty()
    {
        string file = Path.Combine(TestContent.NewTempDir(), "prefs.json");
        File.WriteAllText(file, "garbage {");
        // Opening a file that can't be parsed must not throw. The store begins with no keys and
        // stays usable, so the next flush replaces the garbage with a readable file.
        var store = new FilePreferenceStore(file);
        Assert.False(store.Keys.Any());
        store.SetString("k", "v");
        store.Flush();
        Assert.Equal("v", new FilePreferenceStore(file).GetString("k"));
    }

    [Fact]
    public void WithoutCipherSettingsNothingIsStoredAndGettersGiveDefaults()
    {
        TestContent.Use(TestContent.NewTempDir());
        // Keys derived by an earlier test would otherwise still be in use, and the missing
        // settings would go unnoticed.
        SecurityPlayerPrefs.ForgetDerivation();
        using var log = new LogCapture();
        SecurityPlayerPrefs.SetInt("Coins", 12);
        Assert.Equal(3, SecurityPlayerPrefs.GetInt("Coins", 3));
        Assert.NotEmpty(log.Errors);
        // Drops the outcome of this failed attempt so that later tests derive from their own
        // settings.
        SecurityPlayerPrefs.ForgetDerivation();
    }

    /// <summary>
    /// Appended to a key name before hashing, this gives the name under which the entry is stored.
    /// </summary>
    private static string DerivedSalt() => SecurityPlayerPrefs.SaltForKey;
}
