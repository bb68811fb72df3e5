using System.Collections;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Player;

namespace Tapclear.Play;

/// <summary>
/// The services around a level that live elsewhere: the player's data, sound and music, the quests, the
/// analytics event and the game-log call. The owning parts plug themselves in when they start; while one is
/// absent the level goes on without it (the player's data is then held in memory).
/// </summary>
public static class LevelServices
{
    private static ILevelPlayData? s_data;
    private static readonly UserLevelPlayData s_user = new();
    private static MemoryLevelPlayData? s_memory;

    /// <summary>The player's data: the one set here, else the saved player data when it exists, else one held in memory.</summary>
    public static ILevelPlayData data
    {
        get => s_data ?? (UserData.InstOrNull != null ? s_user : s_memory ??= new MemoryLevelPlayData());
        set => s_data = value;
    }

    /// <summary>Plays a sound effect; answers its channel (-1 when none played).</summary>
    public static Func<CSVSoundInfo.Key, int>? playSfx;

    public static Action<int>? stopSfx;

    /// <summary>Plays the music of the key and fades it in.</summary>
    public static Action<CSVSoundInfo.Key>? playBgm;

    /// <summary>Fades the music out over the seconds.</summary>
    public static Action<float>? fadeOutBgm;

    public static Action<bool>? setEnableSfx;
    public static Action<bool>? setEnableBgm;

    /// <summary>The task that sends the play record of a level (the web call); started on the stage.</summary>
    public static Func<GameLog, IEnumerator>? saveGameLog;

    /// <summary>The analytics event of a cleared level.</summary>
    public static Action<int>? levelClearAnalytics;

    /// <summary>The quests hear the stars of a finished level and whether it was cleared.</summary>
    public static Action<int, bool>? setClearedStarCount;

    /// <summary>Which running quest benefits giving the level up would lose: (assist streak, daily quest).</summary>
    public static Func<(bool losePobbleAssist, bool loseDailyQuest)>? isShowLoseBenefits;

    /// <summary>The assist quest's streak step.</summary>
    public static Func<int>? pobbleAssistStep;

    /// <summary>Today's daily-quest kind (its icon index) and the progress counted in this level.</summary>
    public static Func<(int kind, int count)>? dailyQuestProgress;

    /// <summary>A tutorial exists for the level.</summary>
    public static Func<int, bool>? isExistTutorialGameStage;

    /// <summary>The developer switch that keeps level results out of the player's data.</summary>
    public static bool testUI => Const.Inst?.testUI == true;

    public static bool testUI_GameUI => Const.Inst?.testUI_GameUI == true;

    public static int PlaySfx(CSVSoundInfo.Key key) => playSfx != null ? playSfx(key) : SoundManager.Inst?.PlaySfx(key) ?? -1;

    public static void StopSfx(int channel)
    {
        if (stopSfx != null)
            stopSfx(channel);
        else
            SoundManager.Inst?.StopSfx(channel);
    }

    public static void PlayBgm(CSVSoundInfo.Key key)
    {
        if (playBgm != null)
        {
            playBgm(key);
            return;
        }
        SoundManager.Inst?.PlayBgm(key);
        SoundManager.Inst?.SetBgmFadeIn();
    }

    public static void FadeOutBgm(float seconds)
    {
        if (fadeOutBgm != null)
            fadeOutBgm(seconds);
        else
            SoundManager.Inst?.SetBgmFadeOut(seconds > GameValue.FadeIntOutSoundShortTime ? SoundManager.FadeInOutTime.Long : SoundManager.FadeInOutTime.Short);
    }

    public static void SetEnableSfx(bool on)
    {
        if (setEnableSfx != null)
            setEnableSfx(on);
        else
            SoundManager.Inst?.SetEnableSfx(on);
    }

    public static void SetEnableBgm(bool on)
    {
        if (setEnableBgm != null)
            setEnableBgm(on);
        else
            SoundManager.Inst?.SetEnableBgm(on);
    }

    public static (bool losePobbleAssist, bool loseDailyQuest) IsShowLoseBenefits() =>
        testUI ? (false, false) : isShowLoseBenefits?.Invoke() ?? (false, false);

    /// <summary>The localised text of the key with its arguments; a text that does not format is shown as it stands.</summary>
    public static string Text(int key, params object[] args)
    {
        string k = Const.StringKey(key);
        string format = ExLocalization.Inst?.GetString(k) ?? k;
        if (args.Length == 0)
            return format;
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    /// <summary>Forgets every plugged service and starts a fresh in-memory player (tests).</summary>
    public static void Reset()
    {
        s_data = null;
        s_memory = null;
        playSfx = null;
        stopSfx = null;
        playBgm = null;
        fadeOutBgm = null;
        setEnableSfx = null;
        setEnableBgm = null;
        saveGameLog = null;
        levelClearAnalytics = null;
        setClearedStarCount = null;
        isShowLoseBenefits = null;
        pobbleAssistStep = null;
        dailyQuestProgress = null;
        isExistTutorialGameStage = null;
    }
}
