using System.Globalization;
using System.Text;
using Tapclear.Engine;

namespace Tapclear.Core;

/// <summary>
/// The developer and test switches, present once in the first scene. The scene builder sets them;
/// a shipped build keeps the defaults below (all off, zero or empty). Also the text-key conversion
/// and the shared "invalid" marker.
/// </summary>
public class Const : Component
{
    public const int Invalid = -1;

    public enum PlayBotLevelType
    {
        Range = 0,
        List = 1,
    }

    public static Const? Inst { get; private set; }

    public bool isShowFPS;
    public bool useCSVEnc;
    public bool showTCPPacketLog;
    public bool isIgnoreRTTRcv;
    public bool reloadCSV;
    public bool testShowMapTile;
    public bool isFacebookOff;
    public bool isLogSaveColumnCount;
    public bool isLogSaveData;
    public bool isLogSound;
    public bool testUI;
    public bool testUI_GameUI;
    public bool testPobbleAssist;
    public int testPobbleAssistStep;
    public bool testBuff;
    public int testBuffStep;
    public int testBuffPercent;
    public bool testStartMatch;
    public int testStartMatchMin;
    public int testStartMatchMax;
    public float timeScaleAdd;
    public PlayBotLevelType testPlayBotLevelType;
    public int testPlayBotLevelMin;
    public int testPlayBotLevelMax;
    public List<int> testPlayBotLevelList = new();
    public int[] findSpecialTileKey = [];

    /// <summary>The decimal text of a numeric text key ("205" for 205, "-1" for −1).</summary>
    public static string StringKey(int key) => key.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        Inst = this;
    }

    protected override void Start()
    {
        // The frame-rate display never shows against a live server.
        if (CoreServices.serverKind.isLiveServerKind)
            isShowFPS = false;
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
            Inst = null;
    }

    /// <summary>Sets the game's time scale to the larger of 1 and 1 + <see cref="timeScaleAdd"/>.</summary>
    public void UpdateTimeScale()
    {
        GameClock.TimeScale = Math.Max(1f, 1f + timeScaleAdd);
    }

    /// <summary>The levels the play bot walks: a range, a copy of the list, or empty for an unknown kind.</summary>
    public List<int> GetPlayBotLevelList()
    {
        var result = new List<int>();
        switch (testPlayBotLevelType)
        {
            case PlayBotLevelType.Range:
                for (long level = testPlayBotLevelMin; level <= testPlayBotLevelMax; level++)
                    result.Add((int)level);
                break;
            case PlayBotLevelType.List:
                result.AddRange(testPlayBotLevelList);
                break;
            default:
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[Const] Error testPlayBotLevelType:{0}", testPlayBotLevelType));
                break;
        }
        return result;
    }
}
