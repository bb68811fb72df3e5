/*
 * Filters axes when a position is written: from and to hold full vectors, and the value setter
 * drops the axes that are switched off. Writes go to the transform, or through MoveRect for an
 * anchored rect in local space. Both Begin methods share Setup, which starts the tween from the
 * current position.
 */
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>A position tween that moves only the chosen axes and leaves the others where they are.</summary>
public sealed class TweenSeparatePosition : TweenPosition
{
    public bool useX = true;
    public bool useY = true;
    public bool useZ = true;
    public Transform? mTransSeparate;
    public UIRect? mRectSeparate;

    protected override void Awake()
    {
        mRectSeparate = SceneObject.GetComponent<UIRect>();
    }

    public Vector3 position
    {
        get => value;
        set => this.value = value;
    }

    public override Vector3 value
    {
        get
        {
            // Fetched on first use, so value also works before Awake.
            mTransSeparate ??= Transform;
            return worldSpace ? mTransSeparate.Position : mTransSeparate.LocalPosition;
        }
        set
        {
            mTransSeparate ??= Transform;
            if (mRectSeparate == null || !mRectSeparate.isAnchored || worldSpace)
            {
                // Starting from the current position keeps the other axes: at (5, 7, 0) with useY
                // off, writing (10, 20, 0) gives (10, 7, 0).
                Vector3 cur = worldSpace ? mTransSeparate.Position : mTransSeparate.LocalPosition;
                if (useX) cur.X = value.X;
                if (useY) cur.Y = value.Y;
                if (useZ) cur.Z = value.Z;
                if (worldSpace)
                    mTransSeparate.Position = cur;
                else
                    mTransSeparate.LocalPosition = cur;
            }
            else
            {
                Vector3 local = mTransSeparate.LocalPosition;
                // MoveRect takes an offset, not a position: from X 30 to 50 it gets 20. Z is not
                // passed on, so useZ has no effect in this branch.
                float dx = useX ? value.X - local.X : 0f;
                float dy = useY ? value.Y - local.Y : 0f;
                mRectSeparate.MoveRect(dx, dy);
            }
        }
    }

    public static TweenSeparatePosition Begin(SceneObject go, float duration, Vector3 pos, bool useX, bool useY, bool useZ)
    {
        TweenSeparatePosition t = Begin<TweenSeparatePosition>(go, duration);
        return Setup(t, duration, pos, useX, useY, useZ);
    }

    public static TweenSeparatePosition Begin(SceneObject go, float duration, Vector3 pos, bool worldSpace, bool useX, bool useY, bool useZ)
    {
        TweenSeparatePosition t = Begin<TweenSeparatePosition>(go, duration);
        // Must be set before Setup, which reads the start through value and so in the chosen
        // space.
        t.worldSpace = worldSpace;
        return Setup(t, duration, pos, useX, useY, useZ);
    }

    private static TweenSeparatePosition Setup(TweenSeparatePosition t, float duration, Vector3 pos, bool useX, bool useY, bool useZ)
    {
        t.useX = useX;
        t.useY = useY;
        t.useZ = useZ;
        t.from = t.value;
        t.to = pos;
        // With no duration the end pose is applied at once and the tweener switched off; the axis
        // flags and end points have to be in place by then.
        if (duration <= 0f)
        {
            t.Sample(1f, true);
            t.enabled = false;
        }
        return t;
    }
}
