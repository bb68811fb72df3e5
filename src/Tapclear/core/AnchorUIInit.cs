/*
 * Polls a request flag in LateUpdate and, when it is set, runs InitUI on the anchors of both kinds
 * found under this object.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>Re-applies the anchors below it when asked through <see cref="m_isInit"/>.</summary>
public sealed class AnchorUIInit : Component
{
    public bool m_isInit;

    protected override void LateUpdate()
    {
        if (!m_isInit)
            return;
        // Cleared first, so a request raised during the pass survives for the next LateUpdate.
        m_isInit = false;
        InitAnchorUI();
    }

    public void InitAnchorUI()
    {
        foreach (AnchorUI a in SceneObject.GetComponentsInChildren<AnchorUI>())
            a.InitUI();
        foreach (AnchorDoubleUI a in SceneObject.GetComponentsInChildren<AnchorDoubleUI>())
            a.InitUI();
    }
}
