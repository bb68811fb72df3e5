using System.Collections;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Frame;

/// <summary>
/// Base of every popup: one instance per type, opened again and again. It plays the open and close animations,
/// carries the close result and calls the opening's callback exactly once: at the end of its close, or when it is
/// opened again or switched off before that. While either animation plays it takes no taps (its touch boxes still
/// catch them, so nothing behind it gets them either) and a second close is ignored.
/// </summary>
public class Popup : Component
{
    public delegate void Callback(int ret);

    public enum Return
    {
        None = -1,
        Ok = 0,
    }

    protected UIPanel? m_panel;
    protected Callback? m_onCallback;
    protected int m_return = (int)Return.None;
    protected bool m_isAndroidBackButtonClose = true;
    protected PopupManager.PopupType m_popupType = PopupManager.PopupType.Notice;

    /// <summary>The area around the content and the close button (either may be absent).</summary>
    public UIButton? m_goBtEmptySpace;
    public UIButton? m_goBtClose;
    public TweenController? m_tweenBackground;
    public TweenController? m_tweenContent;
    /// <summary>The animations played on opening and closing; taken from the two above at the first opening when empty.</summary>
    public List<TweenController> m_tweenList = new();

    protected bool m_isClosing;
    protected int m_closeRet = (int)Return.None;
    protected StageManager.BlurType m_blurType = StageManager.BlurType.Strong;

    private bool m_isOpened;
    private Coroutine? m_coInit;
    private Coroutine? m_coClose;

    // The tap handlers switched off while an animation plays, switched on again after it.
    private bool m_isInputLocked;
    private readonly List<Component> m_lockedHandlers = new();
    private readonly List<Component> m_handlerScratch = new();

    public int panelDepth => m_panel?.depth ?? 0;

    public int ret
    {
        get => m_return;
        set => m_return = value;
    }

    public PopupManager.PopupType popupType => m_popupType;
    public bool isClosing => m_isClosing;

    public virtual bool IsAndroidBackButtonClose => m_isAndroidBackButtonClose;

    public virtual StageManager.BlurType blurType => m_isClosing ? StageManager.BlurType.None : m_blurType;

    /// <summary>True once the popup has been opened at least once.</summary>
    public bool isOpened => m_isOpened;

    /// <summary>True while an opening's callback has not been called yet.</summary>
    public bool hasCallback => m_onCallback != null;

    /// <summary>True while the popup takes no taps: its open or close animation is playing.</summary>
    public bool isInputLocked => m_isInputLocked;

    protected override void Awake()
    {
        m_panel = SceneObject.GetComponent<UIPanel>();
    }

    /// <summary>Opens the popup at the panel depth with the request; subclasses read their own request after this.</summary>
    public virtual void Init(int panelDepth, PopupParam param)
    {
        if (m_onCallback != null && !m_isClosing)
            ClosePopup();
        if (m_isClosing)
        {
            StopTask(ref m_coClose);
            m_isClosing = false;
            UnlockInput();
            DoClose();
        }

        if (m_panel != null)
        {
            m_panel.alpha = 1f;
            m_panel.depth = panelDepth;
        }
        m_onCallback = param.onCallback;
        m_return = (int)Return.None;
        m_popupType = param.popupType;
        m_isOpened = true;

        if (m_tweenList.Count == 0)
        {
            if (m_tweenBackground != null)
                m_tweenList.Add(m_tweenBackground);
            if (m_tweenContent != null)
                m_tweenList.Add(m_tweenContent);
        }
        if (m_goBtEmptySpace != null && m_goBtEmptySpace.onClick.Count == 0)
            m_goBtEmptySpace.onClick.Add(new EventDelegate(this, nameof(OnClickedEmptySpace)));
        if (m_goBtClose != null && m_goBtClose.onClick.Count == 0)
            m_goBtClose.onClick.Add(new EventDelegate(this, nameof(OnClickedClose)));

        StopTask(ref m_coInit);
        LockInput();
        m_coInit = StartCoroutine(CoInit());
    }

    /// <summary>
    /// Takes the taps of handlers that came (or were switched on) after the lock, such as rows a subclass built in
    /// its <see cref="Init"/>; the manager calls it once the whole opening call has run.
    /// </summary>
    public void RefreshInputLock()
    {
        if (m_isInputLocked)
            LockInput();
    }

    private IEnumerator CoInit()
    {
        foreach (TweenController t in m_tweenList)
            t.PlayTweenOpenAnim();
        while (true)
        {
            bool playing = false;
            foreach (TweenController t in m_tweenList)
                playing |= t.IsPlayingOpenAni();
            if (!playing)
                break;
            yield return null;
        }
        m_coInit = null;
        UnlockInput();
        FinishOpenAni();
    }

    /// <summary>Called once the open animations have ended.</summary>
    public virtual void FinishOpenAni()
    {
        m_panel?.Refresh();
    }

    public virtual void OnClickedClose() => ClosePopup();

    /// <summary>Starts the close with the result chosen so far; a popup already closing keeps its close.</summary>
    public virtual void ClosePopup()
    {
        if (m_isClosing)
            return;
        StopTask(ref m_coInit);
        StopTask(ref m_coClose);
        LockInput();
        m_coClose = StartCoroutine(CoClosePopup(m_return));
    }

    public virtual void OnClickedOk()
    {
        m_return = (int)Return.Ok;
        ClosePopup();
    }

    public virtual void OnClickedEmptySpace() => ClosePopup();

    private IEnumerator CoClosePopup(int closeRet)
    {
        m_isClosing = true;
        m_closeRet = closeRet;
        foreach (TweenController t in m_tweenList)
            t.PlayTweenCloseAnim();
        while (true)
        {
            bool playing = false;
            foreach (TweenController t in m_tweenList)
                playing |= t.IsPlayingCloseAni();
            if (!playing)
                break;
            yield return null;
        }
        m_coClose = null;
        SceneObject.SetActive(false);
        m_isClosing = false;
        UnlockInput();
        DoClose();
    }

    /// <summary>
    /// Completes a close: the callback and result are taken and cleared first, then the manager releases the
    /// popup (which may open a queued request on this very popup), then the taken callback runs.
    /// </summary>
    public void DoClose()
    {
        Callback? callback = m_onCallback;
        int result = m_closeRet;
        m_onCallback = null;
        m_closeRet = (int)Return.None;
        PopupManager.Inst?.ClosePopup(this);
        callback?.Invoke(result);
    }

    /// <summary>
    /// Switches the popup off at once and completes its close without animation: the callback gets the result of
    /// a close already under way, else <see cref="Return.None"/>.
    /// </summary>
    public void CloseImmediately()
    {
        StopTask(ref m_coInit);
        StopTask(ref m_coClose);
        m_isClosing = false;
        SceneObject.SetActive(false);
        UnlockInput();
        DoClose();
    }

    /// <summary>
    /// Switches off every tap handler under the popup that has a touch box. The boxes stay on, so a tap still lands
    /// on the popup and reaches nothing behind it.
    /// </summary>
    private void LockInput()
    {
        // An inactive popup plays nothing that would unlock it again.
        if (!SceneObject.ActiveInHierarchy)
            return;
        m_isInputLocked = true;
        SceneObject.GetComponentsInChildren(m_handlerScratch, includeInactive: true);
        foreach (Component c in m_handlerScratch)
        {
            if (c is not IClickHandler || !c.Enabled || c.SceneObject.GetComponent<BoxCollider>() == null)
                continue;
            c.Enabled = false;
            if (!m_lockedHandlers.Contains(c))
                m_lockedHandlers.Add(c);
        }
        m_handlerScratch.Clear();
    }

    private void UnlockInput()
    {
        m_isInputLocked = false;
        foreach (Component c in m_lockedHandlers)
        {
            if (!c.IsDestroyed)
                c.Enabled = true;
        }
        m_lockedHandlers.Clear();
    }

    private void StopTask(ref Coroutine? task)
    {
        if (task != null)
        {
            StopCoroutine(task);
            task = null;
        }
    }
}
