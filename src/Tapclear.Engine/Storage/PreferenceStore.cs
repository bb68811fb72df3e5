namespace Tapclear.Engine;

/// <summary>
/// The process-wide preference store. Made on first use as a file store under
/// <see cref="Application.PersistentDataPath"/>; tests replace it with a <see cref="MemoryPreferenceStore"/>.
/// </summary>
public static class PreferenceStore
{
    /// <summary>File name of the store under the user's data folder.</summary>
    public const string FileName = "prefs.json";

    private static IPreferenceStore? s_current;

    public static IPreferenceStore Current
    {
        get => s_current ??= new FilePreferenceStore(Path.Combine(Application.PersistentDataPath, FileName));
        set => s_current = value;
    }
}
