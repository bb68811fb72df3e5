using System.Globalization;
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>Sets only the local x each time it is shown.</summary>
public sealed class AnchorHorizontal : Component
{
    public float m_posIPhone;
    public float m_posIPhonePad;

    protected override void OnEnable()
    {
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(GetAnchorHorizontalPosX(), p.Y, p.Z);
    }

    /// <summary>Portrait screens (width / height below 16:9, which is every one) use <see cref="m_posIPhone"/>; landscape ones the second value.</summary>
    public float GetAnchorHorizontalPosX()
    {
        float q = (float)Screen.width / (float)Screen.height;
        return q < AnchorRatio.DesignRatio ? m_posIPhone : m_posIPhonePad;
    }
}
