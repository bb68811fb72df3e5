/*
 * Runs the game several times over one temporary prefs.json and checks which notice opens and
 * which coin total survives. SaveCoinsInEarlierRun leaves a known balance in the file and its
 * backup, the test then breaks or blocks the file, and a new lobby rig boots on it.
 * ReadCoinsInNextRun boots once more, so the total it returns has come from disk and not from
 * memory. The runs share nothing but the folder, which is why each opens its own
 * FilePreferenceStore on the same path.
 */
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Player;

namespace Tapclear.Tests.Player;

/// <summary>The game booted on a damaged or unwritable saved file: what the player keeps and what they are told.</summary>
public class SavedFileTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test starts with its own folder.
    /// </summary>
    private readonly string m_dir = TestContent.NewTempDir();
    private string PrefsPath => Path.Combine(m_dir, "prefs.json");

    /// <summary>Plays one run that ends with the coins saved twice, so the file and its backup both hold them.</summary>
    private void SaveCoinsInEarlierRun(int coins)
    {
        using var rig = GameRig.Lobby(new FilePreferenceStore(PrefsPath));
        // UpdateCoin takes a difference, not a total: from 300 coins, a target of 1234 means
        // adding 934.
        rig.User.UpdateCoin(coins - rig.User.coin, false);
        rig.User.Save();
        rig.User.Save();
    }

    private static string NoticeKey(StageRig rig) =>
        rig.Popup<NoticePopup>(PopupManager.PopupType.Notice).m_goMessage!.GetComponent<ExLocalize>()!.key;

    [Fact]
    public void ADamagedFileIsRestoredFromTheBackupAndThePlayerIsToldOnce()
    {
        SaveCoinsInEarlierRun(1234);
        // Ends in the middle of a string, so it cannot be parsed as JSON.
        File.WriteAllText(PrefsPath, "{\"strings\":{\"trunc");

        using var rig = GameRig.Lobby(new FilePreferenceStore(PrefsPath));
        rig.WaitOpen(PopupManager.PopupType.Notice);
        Assert.Equal(Const.StringKey(UserData.NoticeRestoredFromBackup), NoticeKey(rig));
        Assert.Equal(1234, rig.User.coin);
        Assert.Single(Directory.GetFiles(m_dir, "prefs.json.damaged-*"));

        rig.Popup<NoticePopup>(PopupManager.PopupType.Notice).OnClickedClose();
        rig.StepSeconds(1f);
        rig.User.Save();
        rig.StepSeconds(1f);
        Assert.False(rig.IsOpen(PopupManager.PopupType.Notice));
        rig.Dispose();
        Assert.Equal(1234, ReadCoinsInNextRun());
    }

    [Fact]
    public void ADamagedFileWithoutBackupStartsAfreshAndKeepsTheDamagedFile()
    {
        File.WriteAllBytes(PrefsPath, [0x00, 0xFF, 0x13]);

        using var rig = GameRig.Lobby(new FilePreferenceStore(PrefsPath));
        rig.WaitOpen(PopupManager.PopupType.Notice);
        Assert.Equal(Const.StringKey(UserData.NoticeDamagedNotRestored), NoticeKey(rig));
        string aside = Assert.Single(Directory.GetFiles(m_dir, "prefs.json.damaged-*"));
        Assert.Equal(new byte[] { 0x00, 0xFF, 0x13 }, File.ReadAllBytes(aside));
    }

    [Fact]
    public void FailingSavesTellThePlayerOncePerRunAndKeepTrying()
    {
        SaveCoinsInEarlierRun(777);
        // A folder where the file belongs: every save fails until it is gone.
        File.Delete(PrefsPath);
        // The backup stays in place, so the next run still finds the 777 coins.
        Directory.CreateDirectory(PrefsPath);

        using var rig = GameRig.Lobby(new FilePreferenceStore(PrefsPath));
        rig.WaitOpen(PopupManager.PopupType.Notice);
        Assert.Equal(Const.StringKey(UserData.NoticeRestoredFromBackup), NoticeKey(rig));
        rig.Popup<NoticePopup>(PopupManager.PopupType.Notice).OnClickedClose();
        rig.StepSeconds(1f);

        rig.User.UpdateCoin(1, false);
        rig.User.Save();
        rig.WaitOpen(PopupManager.PopupType.Notice);
        Assert.Equal(Const.StringKey(UserData.NoticeSaveFailed), NoticeKey(rig));
        rig.Popup<NoticePopup>(PopupManager.PopupType.Notice).OnClickedClose();
        rig.StepSeconds(1f);

        rig.User.Save();
        rig.StepSeconds(1f);
        Assert.False(rig.IsOpen(PopupManager.PopupType.Notice));

        Directory.Delete(PrefsPath);
        rig.User.Save();
        Assert.False(((FilePreferenceStore)rig.Store).LastFlushFailed);
        // 777 from the backup plus the 1 added while saving failed: the change stayed in memory
        // until a save could write it.
        Assert.Equal(778, ReadCoinsInNextRun());
    }

    private int ReadCoinsInNextRun()
    {
        using var rig = GameRig.Lobby(new FilePreferenceStore(PrefsPath));
        return rig.User.coin;
    }
}
