/*
 * Draws the two switches from the flags in LevelServices.data and keeps no copy of them. A click
 * flips the flag and passes the new value to the sound services; the icons follow because
 * LateUpdate redraws them from the flags.
 */
using Tapclear.Engine;
using Tapclear.Frame;

namespace Tapclear.Play;

/// <summary>The options during play: sound and music switches; its give-up button leads to the quit popup.</summary>
public sealed class GameOptionPopup : Popup
{
    public SceneObject? m_goSfxOn;
    public SceneObject? m_goSfxOff;
    public SceneObject? m_goBgmOn;
    public SceneObject? m_goBgmOff;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        UpdateUI();
    }

    private void UpdateUI()
    {
        ILevelPlayData data = LevelServices.data;
        m_goSfxOn?.SetActive(data.isSoundEffect);
        m_goSfxOff?.SetActive(!data.isSoundEffect);
        m_goBgmOn?.SetActive(data.isSoundBgm);
        m_goBgmOff?.SetActive(!data.isSoundBgm);
    }

    /// <summary>
    /// Polling means the click handlers need no redraw of their own, and a flag changed outside
    /// this popup shows up as well.
    /// </summary>
    protected override void LateUpdate() => UpdateUI();

    public void OnClickedSfxOnOff()
    {
        ILevelPlayData data = LevelServices.data;
        data.isSoundEffect = !data.isSoundEffect;
        LevelServices.SetEnableSfx(data.isSoundEffect);
    }

    public void OnClickedBgmOnOff()
    {
        ILevelPlayData data = LevelServices.data;
        data.isSoundBgm = !data.isSoundBgm;
        LevelServices.SetEnableBgm(data.isSoundBgm);
    }
}
