/*
 * Plays the fusion of a bomb and a rocket, then hands the damage over to six separate rocket
 * effects. CoUpdateEffect locks a cross three lines wide, waits, starts the rockets through
 * StartRocket, and locks the cross again for as long as the slowest rocket needs. It then returns
 * itself at once: the rockets run on alone and do their own drop checks.
 */
using System.Collections;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>A bomb fused with a rocket: after the fusion it fires three vertical and three horizontal rockets.</summary>
public class ObjectEffectBoosterBombxRocket : ObjectEffectBooster
{
    public const string AniName = "Ani_booster_mine_x_torpedo";

    public Animator? m_goAni;

    private readonly List<ObjectEffectBoosterRocket> m_rockets = new(6);

    public override void Init(Vector2Int pos, GameMap parent)
    {
        base.Init(pos, parent);
        StartPooledCoroutine(CoUpdateEffect());
    }

    /// <summary>
    /// Covers three full columns and three full rows around the cell. At a border one of the lines
    /// lies off the board, and LockCell skips it.
    /// </summary>
    private void LockCross(float seconds)
    {
        for (int x = m_pos.x - 1; x <= m_pos.x + 1; x++)
        {
            for (int y = 0; y < GameValue.Tile_CountY; y++)
                LockCell(x, y, seconds);
        }
        for (int y = m_pos.y - 1; y <= m_pos.y + 1; y++)
        {
            for (int x = 0; x < GameValue.Tile_CountX; x++)
                LockCell(x, y, seconds);
        }
    }

    public IEnumerator CoUpdateEffect()
    {
        GameMap? map = m_parent;
        if (map == null)
            yield break;
        LockCross(GameValue.Booster_BombxRocketWaitTime);
        // Takes the current index instead of drawing the next one; all the rockets receive it, so
        // their hits count under one id.
        m_sequenceID = map.currentObjectEffectSequenceIndex;
        if (m_goAni != null)
        {
            m_goAni.SceneObject.SetActive(true);
            if (m_goAni.HasState(AniName))
                m_goAni.Play(AniName);
        }
        BoardServices.PlaySound(CSVSoundInfo.Key.RocketXBombFusion);
        yield return new WaitForSeconds(GameValue.Booster_BombxRocketWaitTime);

        BoardServices.PlaySound(CSVSoundInfo.Key.RocketXBombLaunch);
        m_rockets.Clear();
        CSVObjectEffectInfo? vertical = CSVManager.Inst.GetEffectInfo((int)CSVObjectEffectInfo.Type.BoosterRocketUD);
        CSVObjectEffectInfo? horizontal = CSVManager.Inst.GetEffectInfo((int)CSVObjectEffectInfo.Type.BoosterRocketLR);
        for (int i = -1; i <= 1; i++)
            StartRocket(map, vertical, m_pos.x + i, m_pos.y, i == -1);
        for (int i = -1; i <= 1; i++)
            StartRocket(map, horizontal, m_pos.x, m_pos.y + i, false);
        BoardServices.quests.DailyQuestCreateRocket(6);
        // Reads lockedTime in the same frame as the launch, so it depends on each rocket's
        // coroutine having run up to its first wait by now. A rocket that has not got there would
        // still report an earlier value.
        float longest = 0f;
        foreach (ObjectEffectBoosterRocket r in m_rockets)
            longest = Math.Max(longest, r.lockedTime);
        m_rockets.Clear();
        LockCross(longest);
        ReturnObject();
    }

    private void StartRocket(GameMap map, CSVObjectEffectInfo? row, int x, int y, bool sound)
    {
        if (row == null || map.CreateEffect(x, y, row) is not ObjectEffectBoosterRocket rocket)
            return;
        // Init has to come first because it sets useSfx back to true. Both values below must be in
        // place before the rocket's first wait ends, when it reads them.
        rocket.Init(new Vector2Int(x, y), map);
        rocket.useSfx = sound;
        rocket.sequenceID = m_sequenceID;
        m_rockets.Add(rocket);
    }
}
