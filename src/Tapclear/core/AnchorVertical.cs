/*
 * Recomputes the local y from the screen's height / width on enable or through UpdatePos, keeping
 * x and z.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>Sets only the local y, from the 16:9 value toward the tall-phone value.</summary>
public sealed class AnchorVertical : Component
{
    public float m_posIPhone;
    public float m_posIPhoneX;

    protected override void OnEnable() => UpdatePos();

    public void UpdatePos()
    {
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, GetAnchorHorizontalPosY(), p.Z);
    }

    public float GetAnchorHorizontalPosY()
    {
        float r = AnchorRatio.ScreenRatio;
        if (r < AnchorRatio.DesignRatio)
            return m_posIPhone;
        // Capped at the second value: with 100 and 50, a ratio of 2.0 gives about 71, and 2.3
        // gives 50.
        return m_posIPhone + (m_posIPhoneX - m_posIPhone) * MathF.Min((r - AnchorRatio.DesignRatio) / AnchorRatio.TallSpan, 1f);
    }
}
