namespace Tapclear.Net;

/// <summary>The play record of one level run, sent to the back end after the result's upload.</summary>
public sealed class GameLog
{
    public int levelNum { get; set; }
    public bool isWin { get; set; }
    public int leftMoves { get; set; }
    public int boosterCount { get; set; }
    public int ingameCount { get; set; }
    public int continueCount { get; set; }

    public void Init(int level)
    {
        levelNum = level;
        isWin = false;
        leftMoves = 0;
        boosterCount = 0;
        ingameCount = 0;
        continueCount = 0;
    }

    public void SetResultSuccess(int left)
    {
        leftMoves = left;
        isWin = true;
    }

    public void SetResultFail()
    {
        leftMoves = 0;
        isWin = false;
    }
}
