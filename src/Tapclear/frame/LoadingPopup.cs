namespace Tapclear.Frame;

/// <summary>
/// The counted wait indicator: the back key and taps beside it do not close it; it closes through
/// <see cref="PopupManager.CloseLoading"/> or when all popups close. It asks for the weak blur.
/// </summary>
public sealed class LoadingPopup : Popup
{
    public LoadingUI? m_goLoadingUI;

    protected override void Awake()
    {
        base.Awake();
        m_isAndroidBackButtonClose = false;
    }

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        if (m_goLoadingUI != null)
            m_goLoadingUI.m_showPlay = true;
        m_blurType = StageManager.BlurType.Weak;
    }

    public override void OnClickedEmptySpace()
    {
    }
}
