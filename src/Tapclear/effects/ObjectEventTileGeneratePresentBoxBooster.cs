/*
 * Plays the opening of a present box and then puts the booster into its cell. Init stores the cell
 * and booster type, shows the matching rocket, bomb or disco group, restarts its animation and
 * starts CoUpdateEvent. That coroutine locks the board, waits, replaces the tile and returns the
 * object to the pool. It derives from ObjectEvent directly, so it does its own drop check and
 * return.
 */
using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>The booster coming out of an opened present box: the board is locked for 0.6 s, then the box's cell holds the booster.</summary>
public class ObjectEventTileGeneratePresentBoxBooster : ObjectEvent
{
    public const float LockTime = 0.6f;

    /// <summary>
    /// Indexed by the booster key minus BoosterDiscoBlue, so the order must follow the disco keys.
    /// </summary>
    public static readonly string[] IconSpriteName =
    [
        "ingame_icon_b_disco_blue", "ingame_icon_b_disco_green", "ingame_icon_b_disco_orange",
        "ingame_icon_b_disco_purple", "ingame_icon_b_disco_red", "ingame_icon_b_disco_yellow",
    ];

    public SceneObject? m_goRocketGroup;
    public TweenController? m_goTcRocket;
    public SceneObject? m_goSpRocketUD;
    public SceneObject? m_goSpRocketLR;
    public SceneObject? m_goRocketCap;
    public SceneObject? m_goBombGroup;
    public TweenController? m_goTcBomb;
    public SceneObject? m_goBombCap;
    public SceneObject? m_goDiscoGroup;
    public TweenController? m_goTcDisco;
    public UISprite?[] m_goSpDisco = [];
    public SceneObject? m_goDiscoCap;

    private Vector2Int m_posGenerate;
    private CSVObjectTileInfo.Type m_boosterKeyType;

    public Vector2Int posGenerate => m_posGenerate;
    public CSVObjectTileInfo.Type boosterKeyType => m_boosterKeyType;

    public void Init(Vector3 posFrom, Vector2Int posGenerate, CSVObjectTileInfo.Type boosterKeyType, GameMap board)
    {
        m_parent = board;
        m_posGenerate = posGenerate;
        m_boosterKeyType = boosterKeyType;
        int key = (int)boosterKeyType;
        // The range test relies on the disco types being consecutive numbers from Blue to Yellow;
        // Blue gives icon index 0, the next key index 1.
        if (key >= (int)CSVObjectTileInfo.Type.BoosterDiscoBlue && key <= (int)CSVObjectTileInfo.Type.BoosterDiscoYellow)
        {
            Show(disco: true);
            foreach (UISprite? s in m_goSpDisco)
            {
                if (s != null)
                    s.spriteName = IconSpriteName[key - (int)CSVObjectTileInfo.Type.BoosterDiscoBlue];
            }
            Play(m_goTcDisco);
            m_goDiscoCap?.SetActive(false);
        }
        else if (boosterKeyType is CSVObjectTileInfo.Type.BoosterRocketLR or CSVObjectTileInfo.Type.BoosterRocketUD)
        {
            Show(rocket: true);
            m_goSpRocketLR?.SetActive(boosterKeyType == CSVObjectTileInfo.Type.BoosterRocketLR);
            m_goSpRocketUD?.SetActive(boosterKeyType == CSVObjectTileInfo.Type.BoosterRocketUD);
            Play(m_goTcRocket);
            m_goRocketCap?.SetActive(false);
        }
        else if (boosterKeyType == CSVObjectTileInfo.Type.BoosterBomb)
        {
            Show(bomb: true);
            Play(m_goTcBomb);
            m_goBombCap?.SetActive(false);
        }
        Transform.Position = posFrom;
        StartPooledCoroutine(CoUpdateEvent());
    }

    /// <summary>
    /// Groups not named in the call are switched off, which clears what an earlier use of this
    /// pooled object left showing.
    /// </summary>
    private void Show(bool rocket = false, bool bomb = false, bool disco = false)
    {
        m_goRocketGroup?.SetActive(rocket);
        m_goBombGroup?.SetActive(bomb);
        m_goDiscoGroup?.SetActive(disco);
    }

    private static void Play(TweenController? tc)
    {
        // Rewound first, since a reused object may still hold the end state of its last run.
        tc?.ResetTweenOpenAnim();
        tc?.PlayTweenOpenAnim();
    }

    private IEnumerator CoUpdateEvent()
    {
        // Held in a local so that the steps after the waits use the same board.
        GameMap? map = m_parent;
        map?.SetLockTimeAll(LockTime);
        yield return new WaitForSeconds(LockTime);
        // Runs when the lock time is over, at 0.6 s; the drop check follows so that it sees the
        // booster in the cell.
        map?.ReplaceTile(m_posGenerate, (int)m_boosterKeyType);
        map?.CheckDropTile();
        // The object stays for a moment after the replacement and goes back to the pool at about
        // 0.61 s.
        yield return new WaitForSeconds(0.01f);
        ReturnObject();
    }
}
