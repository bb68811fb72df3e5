namespace Tapclear.Engine;

/// <summary>What the player should hear about the stored preference file; each is handed out once.</summary>
public enum PreferenceNotice
{
    None = 0,
    /// <summary>The file was damaged: it was moved aside and the backup copy was read instead.</summary>
    RestoredFromBackup = 1,
    /// <summary>The file was damaged and no backup could be read: it was moved aside, play starts afresh.</summary>
    DamagedNotRestored = 2,
    /// <summary>The file exists but cannot be opened: it is left alone and nothing is saved this run.</summary>
    NotSaving = 3,
    /// <summary>A save failed; later saves keep trying (told once per run).</summary>
    SaveFailed = 4,
}
