/*
 * Init readies the icon, moves the effect under the tile layer and starts CoUpdateEffect, which
 * runs in three timed steps: the trail for 0.3 s, the swelling picture for 0.5 s, and a 0.05 s
 * pause after the real jelly is made. The old tile goes when the swelling starts and the new one
 * comes when it ends, so the picture covers an empty cell in between. generateFinish turns false
 * in Init and true at the very end, so callers can poll it.
 */
using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>
/// A jelly growing into a neighbouring cell: a growth trail, then the jelly picture swells over the cell, whose
/// tile gives way to a new jelly; the level is told there is one more jelly to clear.
/// </summary>
public class ObjectEffectTileJellyGenerate : ObjectEffect
{
    public const float TrailTime = 0.3f;
    public const float GrowTime = 0.5f;
    public const float SettleTime = 0.05f;

    public TweenController? m_goTweenController;
    public UISprite? m_goIcon;

    /// <summary>
    /// Starts as true, so an effect that has not been started does not read as still growing.
    /// </summary>
    private bool m_genrateFinish = true;

    public bool generateFinish => m_genrateFinish;

    public void Init(ObjectTile targetTile, Vector2Int posGenerate, GameMap parent)
    {
        if (m_goIcon != null)
        {
            // The picture takes the source jelly's depth; only growth up or down replaces it
            // later.
            if (targetTile is ObjectTileSpecial special && special.m_goIcon != null)
                m_goIcon.depth = special.m_goIcon.depth;
            m_goIcon.SceneObject.SetActive(false);
        }
        m_parent = parent;
        m_genrateFinish = false;
        m_goTweenController?.Reset();
        Transform.SetParent(parent.transParentLayer[GameValue.Map_LayerTile], true);
        StartPooledCoroutine(CoUpdateEffect(targetTile, posGenerate));
    }

    /// <summary>The growth particle for the side of the new cell seen from the jelly.</summary>
    public static GameValue.EffectType TransitionEffectOf(Vector2Int from, Vector2Int to)
    {
        // Rows count downwards, so a smaller y is up: from (4,5) to (4,4) gives Up. The same cell,
        // a diagonal or a longer step gives None.
        if (to.x == from.x && to.y == from.y - 1)
            return GameValue.EffectType.TileJellyTransitionUp;
        if (to.x == from.x && to.y == from.y + 1)
            return GameValue.EffectType.TileJellyTransitionDown;
        if (to.y == from.y && to.x == from.x - 1)
            return GameValue.EffectType.TileJellyTransitionLeft;
        if (to.y == from.y && to.x == from.x + 1)
            return GameValue.EffectType.TileJellyTransitionRight;
        return GameValue.EffectType.None;
    }

    private IEnumerator CoUpdateEffect(ObjectTile targetTile, Vector2Int posGenerate)
    {
        GameMap map = m_parent!;
        BoardServices.PlaySound(CSVSoundInfo.Key.JellyCreate);
        GameValue.EffectType fx = TransitionEffectOf(targetTile.pos, posGenerate);
        if (m_goIcon != null && (fx == GameValue.EffectType.TileJellyTransitionUp || fx == GameValue.EffectType.TileJellyTransitionDown))
            m_goIcon.depth = targetTile.layerDepthIdx * GameValue.Map_DepthPerLayer + (9 - posGenerate.y) * 40;
        // Locks the board for 0.8 s, the trail and the growth together.
        map.SetLockTimeAll(TrailTime + GrowTime);
        ObjectFrame? frame = map.GetTargetFrame(posGenerate.x, posGenerate.y);
        Vector3 at = frame != null ? frame.Transform.Position : map.GetWorldPosition(posGenerate.x, posGenerate.y);
        BoardServices.PlayEffect(fx, at, map.GetTransParentEffect(), 1f);
        yield return new WaitForSeconds(TrailTime);

        // Local to the tile layer set as parent in Init; y is negated because rows grow downwards.
        Transform.LocalPosition = new Vector3(posGenerate.x * GameValue.Tile_SizeX, -posGenerate.y * GameValue.Tile_SizeY, 0f);
        m_goIcon?.SceneObject.SetActive(true);
        m_goTweenController?.PlayTweenOpenAnim();
        ObjectTile? old = map.GetTileAtLayer(posGenerate.x, posGenerate.y, GameValue.Map_LayerTile);
        old?.ReturnObject();
        yield return new WaitForSeconds(GrowTime);

        CSVObjectTileInfo? jellyRow = CSVManager.Inst.GetTileInfo(GameMap.JellyTileKey);
        ObjectTile? jelly = jellyRow != null ? map.CreateTile(posGenerate.x, posGenerate.y, GameValue.Map_LayerTile, jellyRow) : null;
        map.UpdateBoosterMatchEnable();
        map.AddWaitTile(map.GetTargetTile(posGenerate.x, posGenerate.y));
        yield return new WaitForSeconds(SettleTime);

        map.AddEvent(GameValue.GameEventType.JellyTransition, jelly, 0);
        // Undoes the move under the tile layer made in Init before the object goes back.
        Transform.SetParent(map.m_parentEffect?.Transform, true);
        ReturnObject();
        m_genrateFinish = true;
    }
}
