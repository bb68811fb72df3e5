namespace Tapclear.Engine;

/// <summary>
/// A key/value store of strings and integers kept between runs. Writes stay in memory until
/// <see cref="Flush"/>; a store that was never flushed leaves the last flushed state untouched.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes every entry to persistent storage now.</summary>
    void Flush();

    /// <summary>
    /// The next thing the player should be told about the stored file (a damaged file restored or lost, a file
    /// that cannot be opened, a failed save), or <see cref="PreferenceNotice.None"/>; each is handed out once.
    /// </summary>
    PreferenceNotice TakeNotice() => PreferenceNotice.None;
}
