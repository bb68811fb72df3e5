using System.Globalization;
using System.Text;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Play;

namespace Tapclear.DevTools;

/// <summary>How one bot run of a level ended.</summary>
public readonly record struct LevelRunResult(bool won, int leftMoves, int missionsLeft, int countLeft, int errors, bool stuck);

/// <summary>The runs of one level summed up.</summary>
public sealed class LevelCheckRow
{
    public int levelNum;
    public int moves;
    public int runs;
    public int wins;
    /// <summary>Sum over the won runs of the moves left.</summary>
    public int winMovesLeft;
    /// <summary>Sums over the lost runs of the missions not met and of the counts they still had.</summary>
    public int lossMissionsLeft;
    public int lossCountLeft;
    /// <summary>Runs that logged an error, and runs whose board never settled or offered no tap.</summary>
    public int errorRuns;
    public int stuckRuns;
    /// <summary>The level's row or board file did not load: the level was not played and the check fails.</summary>
    public bool loadFailed;

    public double winRate => runs == 0 ? 0.0 : (double)wins / runs;
    public double meanMovesLeftOnWin => wins == 0 ? 0.0 : (double)winMovesLeft / wins;
    public double meanMissionsLeftOnLoss => runs - wins == 0 ? 0.0 : (double)lossMissionsLeft / (runs - wins);
    public double meanCountLeftOnLoss => runs - wins == 0 ? 0.0 : (double)lossCountLeft / (runs - wins);

    public void Add(LevelRunResult r)
    {
        runs++;
        if (r.won)
        {
            wins++;
            winMovesLeft += r.leftMoves;
        }
        else
        {
            lossMissionsLeft += r.missionsLeft;
            lossCountLeft += r.countLeft;
        }
        if (r.errors > 0)
            errorRuns++;
        if (r.stuck)
            stuckRuns++;
    }
}

/// <summary>
/// Plays shipped levels headless with the <see cref="HintBot"/>: every run builds a fresh engine and board, seeds
/// the engine's random sources and the bot from the run's seed, taps the bot's choice and waits for the board to
/// settle, until the level session ends (missions met, moves spent or no tap possible). The move bonus does not
/// run; a win is decided by the missions alone. The data tables must be loaded first.
/// </summary>
public static class LevelChecker
{
    /// <summary>Seed of run i of a level: fixed, so that every check plays the same games.</summary>
    public static int RunSeed(int levelNum, int run) => unchecked(levelNum * 7919 + run * 104729 + 1);

    /// <summary>Longest wait, in game seconds, for the board to settle after a tap.</summary>
    public const float SettleSeconds = 30f;

    /// <summary>One run of a level. Null when the level has no row.</summary>
    public static LevelRunResult? PlayLevel(int levelNum, int seed)
    {
        if (CSVManager.Inst.GetLevelInfo(levelNum) == null)
            return null;
        int errors = 0;
        void OnLog(LogType type, string text)
        {
            if (type == LogType.Error)
                errors++;
        }
        Debug.LogReceived += OnLog;
        try
        {
            // Nothing looks at the frames: the render phase, which changes nothing the board reads, is left out.
            using var host = new HeadlessHost { DrawsNothing = true };
            // A fresh player for every run: no boosters chosen, nothing held, no losing streak.
            LevelServices.data = new MemoryLevelPlayData();
            HeadlessBoard board = HeadlessBoard.Create(host);
            EngineRandom.Seed(seed);
            var bot = new HintBot(seed);
            bool stuck = !board.Start(levelNum);
            GameSlot slot = board.Slot;
            // Every tap spends a move; a refused tap costs a frame. The cap only guards against a board that
            // keeps refusing.
            int tries = 0;
            int maxTries = slot.leftMoves * 4 + 20;
            while (!stuck && !slot.isGameEnd && !slot.IsImpossibleTabPos())
            {
                if (++tries > maxTries)
                {
                    stuck = true;
                    break;
                }
                MatchInfo? group = bot.ChooseGroup(slot);
                if (group == null || group.matchPos.Count == 0)
                {
                    // No group: an end-of-turn shuffle may still be on its way.
                    host.StepSeconds(1f);
                    if (!board.RunUntilIdle(SettleSeconds) || bot.ChooseGroup(slot) == null)
                        stuck = true;
                    continue;
                }
                if (!board.Tap(group.matchPos[0]))
                    host.StepFrame();
                if (!board.RunUntilIdle(SettleSeconds))
                    stuck = true;
            }
            bool won = slot.isMissionSuccess;
            int missionsLeft = 0;
            int countLeft = 0;
            foreach (MissionInfo m in slot.mission)
            {
                if (m.clear)
                    continue;
                missionsLeft++;
                countLeft += Math.Max(m.leftCount, 0);
            }
            return new LevelRunResult(won, slot.leftMoves, missionsLeft, countLeft, errors, stuck);
        }
        finally
        {
            Debug.LogReceived -= OnLog;
        }
    }

    /// <summary>
    /// Runs a level the given number of times with the fixed seeds. A level whose row or board file did not load
    /// gives a row marked <see cref="LevelCheckRow.loadFailed"/> (and no runs): it fails the check, never skipped.
    /// </summary>
    public static LevelCheckRow CheckLevel(int levelNum, int runs)
    {
        CSVLevelInfo? level = CSVManager.Inst.levelInfo.GetValueOrDefault(levelNum);
        if (level == null || !CSVManager.Inst.IsLevelLoadable(levelNum))
        {
            Debug.LogError("[LevelChecker] level " + levelNum.ToString(CultureInfo.InvariantCulture) + " did not load: " +
                (level == null ? "no row" : "no board file, or one that places nothing"));
            return new LevelCheckRow { levelNum = levelNum, moves = level?.moves ?? 0, loadFailed = true };
        }
        var row = new LevelCheckRow { levelNum = levelNum, moves = level.moves };
        for (int i = 0; i < runs; i++)
        {
            LevelRunResult? r = PlayLevel(levelNum, RunSeed(levelNum, i));
            if (r.HasValue)
                row.Add(r.Value);
        }
        return row;
    }

    public const string TableHeader = "level  moves  runs   win%  moves left (win)  missions left (loss)  count left (loss)  errors  stuck";

    /// <summary>One line of the table, aligned under <see cref="TableHeader"/>.</summary>
    public static string FormatRow(LevelCheckRow r)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(r.levelNum.ToString(c).PadLeft(5));
        if (r.loadFailed)
            return sb.Append("  FAILED: the level's row or board file did not load").ToString();
        sb.Append(r.moves.ToString(c).PadLeft(7));
        sb.Append(r.runs.ToString(c).PadLeft(6));
        sb.Append((r.winRate * 100.0).ToString("0.0", c).PadLeft(7));
        sb.Append((r.wins == 0 ? "-" : r.meanMovesLeftOnWin.ToString("0.0", c)).PadLeft(18));
        sb.Append((r.runs == r.wins ? "-" : r.meanMissionsLeftOnLoss.ToString("0.00", c)).PadLeft(22));
        sb.Append((r.runs == r.wins ? "-" : r.meanCountLeftOnLoss.ToString("0.0", c)).PadLeft(19));
        sb.Append(r.errorRuns.ToString(c).PadLeft(8));
        sb.Append(r.stuckRuns.ToString(c).PadLeft(7));
        return sb.ToString();
    }
}
