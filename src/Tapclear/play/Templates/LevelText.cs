/*
 * Names the text keys that the level screen and its popups show, each built by Const.StringKey
 * from a number when the class is initialised. The fields hold keys, not wording: LevelUi.KeyLabel
 * takes such a key and keeps its label on the current language's text. The number alone picks the
 * text, so renaming a field changes nothing on screen, while changing its number does. Because the
 * values come from a method call they cannot be const, and so cannot serve as case labels or
 * default arguments.
 */
using Tapclear.Core;

namespace Tapclear.Play;

/// <summary>Text keys of the level screen and the level popups.</summary>
public static class LevelText
{
    /// <summary>
    /// Keys 1600 to 1628 follow one another without a gap in declaration order; only LevelNumber,
    /// with 1511, lies outside this run.
    /// </summary>
    public static readonly string Moves = Const.StringKey(1600);
    public static readonly string Level = Const.StringKey(1601);
    public static readonly string HintHammer = Const.StringKey(1602);
    public static readonly string HintIronBall = Const.StringKey(1603);
    public static readonly string HintAnchor = Const.StringKey(1604);
    public static readonly string HintShuffle = Const.StringKey(1605);
    public static readonly string ClearTheGoals = Const.StringKey(1606);
    public static readonly string LevelComplete = Const.StringKey(1607);
    public static readonly string TapToSkip = Const.StringKey(1608);
    /// <summary>{0} = the moves left.</summary>
    public static readonly string MovesLeft = Const.StringKey(1609);
    public static readonly string WellDone = Const.StringKey(1610);
    public static readonly string Complete = Const.StringKey(1611);
    public static readonly string Score = Const.StringKey(1612);
    public static readonly string Continue = Const.StringKey(1613);
    public static readonly string LevelFailed = Const.StringKey(1614);
    public static readonly string TryWithBooster = Const.StringKey(1615);
    public static readonly string TryAgain = Const.StringKey(1616);
    public static readonly string OutOfMoves = Const.StringKey(1617);
    public static readonly string GiveUp = Const.StringKey(1618);
    public static readonly string PlayOn = Const.StringKey(1619);
    public static readonly string BackToOffer = Const.StringKey(1620);
    public static readonly string LoseStreak = Const.StringKey(1621);
    public static readonly string LoseQuest = Const.StringKey(1622);
    /// <summary>
    /// A key of its own, not joined from 1621 and 1622, so rewording either of those leaves this
    /// text unchanged.
    /// </summary>
    public static readonly string LoseStreakAndQuest = Const.StringKey(1623);
    public static readonly string Options = Const.StringKey(1624);
    public static readonly string Sound = Const.StringKey(1625);
    public static readonly string Music = Const.StringKey(1626);
    public static readonly string GiveUpQuestion = Const.StringKey(1627);
    public static readonly string LoseALife = Const.StringKey(1628);
    /// <summary>"Level {0}" of the lobby, also the level start banner's title.</summary>
    public static readonly string LevelNumber = Const.StringKey(1511);
}
