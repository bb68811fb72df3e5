using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>
/// A generator's shot: flies from the generator's cell to its target cell and creates the new piece there.
/// Kinds animate the flight; all end alike: the piece is made, the shot goes back to the pool, the board lets
/// tiles fall and re-checks itself once no shot is left.
/// </summary>
public class ObjectEventTileGenerate : ObjectEvent
{
    protected int m_createTileKey = -1;
    protected Vector2Int m_posStart;
    protected Vector2Int m_posEnd;
    protected float m_duration;

    public int createTileKey => m_createTileKey;

    /// <summary>The board layer of the new piece, as the event row gives it.</summary>
    public int createTileLayer => m_csv?.param00 ?? -1;

    public float duration => m_duration;

    public Vector2Int GetPosEnd() => m_posEnd;

    /// <summary>The layer this kind creates its piece in.</summary>
    protected virtual int createLayer => 2;

    /// <summary>The kind handed to the board's re-check once the piece is made.</summary>
    protected virtual GameValue.TileSpecialType stateHint => GameValue.TileSpecialType.None;

    public virtual void Init(List<ObjectEvent> listWaitObject, Vector2Int posFrom, Vector2Int posTo, int fromTileKey, int createTileKey,
        float duration, GameMap board)
    {
        m_createTileKey = createTileKey;
        m_parent = board;
        m_duration = duration;
        CSVObjectTileInfo? csvFrom = CSVManager.Inst.GetTileInfo(fromTileKey);
        CSVObjectTileInfo? csvGenerate = null;
        if (createTileKey != -1)
        {
            csvGenerate = CSVManager.Inst.GetTileInfo(createTileKey);
            if (csvGenerate == null)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "ObjectEventTileGenerate CSVObjectTileInfo is Null!! TileInfo.Key:{0}", createTileKey));
                ReturnObject();
                return;
            }
        }
        m_posStart = posFrom;
        m_posEnd = posTo;
        Vector3 from = board.GetWorldPosition(posFrom.x, posFrom.y);
        Vector3 to = board.GetWorldPosition(posTo.x, posTo.y);
        Transform? space = Transform.Parent;
        if (space != null)
        {
            from = space.InverseTransformPoint(from);
            to = space.InverseTransformPoint(to);
        }
        StartPooledCoroutine(CoUpdateEvent(from, to, csvFrom, csvGenerate));
    }

    public virtual IEnumerator CoUpdateEvent(Vector3 from, Vector3 to, CSVObjectTileInfo? csvFrom, CSVObjectTileInfo? csvGenerate)
    {
        yield break;
    }

    /// <summary>
    /// Makes the piece in its layer. A live piece still lying in that layer of the cell (one that landed there
    /// during the flight) is given back first, with a warning; what lies in other layers stays.
    /// </summary>
    protected ObjectTile? CreatePiece(CSVObjectTileInfo? csvGenerate)
    {
        GameMap? map = m_parent;
        if (map == null || csvGenerate == null)
            return null;
        int layer = createLayer;
        ObjectTile? old = map.GetTileAtLayer(m_posEnd.x, m_posEnd.y, layer);
        if (old != null && old.isObjectOn)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[ObjectEventTileGenerate] a piece (key {0}) lay in layer {1} at {2}; replaced",
                old.csv?.key ?? -1, layer, m_posEnd));
        }
        ObjectTile? tile = map.CreateTile(m_posEnd.x, m_posEnd.y, layer, csvGenerate);
        ObjectPool.Inst?.UpdatePanel(ObjectPool.Type.Tile, layer);
        return tile;
    }

    /// <summary>The common ending after the piece is made: back to the pool, drop check, re-check.</summary>
    protected void Finish()
    {
        GameMap? map = m_parent;
        ReturnObject();
        map?.CheckDropTile();
        map?.UpdateStateObject(stateHint);
    }

    protected void StartPositionTween(TweenPosition? tween, Vector3 from, Vector3 to)
    {
        Transform.LocalPosition = from;
        if (tween == null)
            return;
        tween.from = from;
        tween.to = to;
        tween.duration = m_duration;
        tween.ResetToBeginning();
        tween.enabled = true;
        tween.PlayForward();
    }
}
