/*
 * Grows a beam from one board cell to another and reports its arrival once. Init stores the cells,
 * the tile layer's transform and the callback, then starts CoUpdateToPos, which works out the
 * flight time and redraws the beam through UpdatePos each frame with its far end a little further
 * on. Arrive then clears the moving flag and calls back. The beam stays drawn after that, until
 * ReturnObject is called.
 */
using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>
/// A disco spark: a beam that grows from the disco's cell to a target cell at a fixed speed and stays drawn
/// until its target gives it back. The beam's picture is one cell long along its up axis.
/// </summary>
public class ObjectEffectDiscoSpark : ObjectEffect
{
    public delegate void CallbackMoveEnd();

    /// <summary>The beam's picture; may be absent.</summary>
    public UIWidget? m_goSpark;
    protected Vector2Int m_from;
    protected Vector2Int m_to;
    protected Transform? m_trans;
    protected Transform? m_parentTile;
    protected float m_moveToTime;
    protected bool m_isMoving;
    protected CallbackMoveEnd? m_callback;

    public float moveToTime => m_moveToTime;
    public bool isMoving => m_isMoving;

    protected override void Awake()
    {
        m_trans = Transform;
    }

    public void Init(Vector2Int from, Vector2Int to, Transform? parentTile, CallbackMoveEnd? callback)
    {
        m_from = from;
        m_to = to;
        m_parentTile = parentTile;
        m_callback = callback;
        m_isMoving = false;
        m_trans ??= Transform;
        StartPooledCoroutine(CoUpdateToPos());
    }

    /// <summary>
    /// Dropping the callback first means that a beam given back in mid-flight does not report an
    /// arrival.
    /// </summary>
    public override void ReturnObject()
    {
        m_callback = null;
        m_isMoving = false;
        base.ReturnObject();
    }

    /// <summary>The beam's flight time between two cells.</summary>
    public static float GetMoveTime(Vector2Int from, Vector2Int to) =>
        Vector3.Distance(GameMap.GetLocalPosition(from.x, from.y), GameMap.GetLocalPosition(to.x, to.y)) / GameValue.Booster_DiscoSparkMovePixcelForSec;

    public IEnumerator CoUpdateToPos()
    {
        m_isMoving = true;
        Vector3 posFrom = GameMap.GetLocalPosition(m_from.x, m_from.y);
        Vector3 posTo = GameMap.GetLocalPosition(m_to.x, m_to.y);
        m_moveToTime = Vector3.Distance(posFrom, posTo) / GameValue.Booster_DiscoSparkMovePixcelForSec;
        // With both ends in the same place there is nothing to fly, so the beam is drawn with zero
        // length and the callback runs without a frame's wait.
        if (m_moveToTime <= 0f)
        {
            UpdatePos(posFrom, posTo);
            Arrive();
            yield break;
        }
        float start = GameClock.Time;
        while (GameClock.Time < start + m_moveToTime)
        {
            UpdatePos(posFrom, posFrom + (posTo - posFrom) * ((GameClock.Time - start) / m_moveToTime));
            yield return null;
        }
        UpdatePos(posFrom, posTo);
        Arrive();
    }

    private void Arrive()
    {
        // The callback is taken out and the state reset before the call, so a callback that calls
        // Init or ReturnObject on this object does not have its changes overwritten here.
        CallbackMoveEnd? cb = m_callback;
        m_callback = null;
        m_isMoving = false;
        cb?.Invoke();
    }

    /// <summary>Draws the beam between two points of the tile layer's space.</summary>
    public void UpdatePos(Vector3 posFrom, Vector3 posTo)
    {
        Transform t = m_trans ?? Transform;
        // The points go from the tile layer's space to world space and then into the space of the
        // beam's own parent, because the two parents may differ.
        Vector3 wFrom = m_parentTile != null ? m_parentTile.TransformPoint(posFrom) : posFrom;
        Vector3 wTo = m_parentTile != null ? m_parentTile.TransformPoint(posTo) : posTo;
        Transform? parent = t.Parent;
        Vector3 from = parent != null ? parent.InverseTransformPoint(wFrom) : wFrom;
        Vector3 to = parent != null ? parent.InverseTransformPoint(wTo) : wTo;
        Vector3 dir = to - from;
        float length = dir.Length();
        // The picture is stretched about its middle, so it sits halfway between the ends; a length
        // of three Tile_SizeY gives a scale of 3.
        t.LocalPosition = (from + to) * 0.5f;
        t.LocalScale = new Vector3(1f, length / GameValue.Tile_SizeY, 1f);
        float angle = 0f;
        if (length > 0f)
        {
            // Acos gives 0 to 180 degrees away from the up axis, and the sign of X picks the side:
            // (1, 0) becomes -90 and (-1, 0) becomes 90. The clamp keeps rounding from pushing the
            // ratio outside Acos's range, which would give NaN.
            angle = MathF.Acos(Math.Clamp(dir.Y / length, -1f, 1f)) * 180f / MathF.PI;
            if (dir.X > 0f)
                angle = -angle;
        }
        t.LocalEulerAngles = new Vector3(0f, 0f, angle);
    }
}
