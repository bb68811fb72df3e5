/*
 * Drives one speaking box through hiding, moving in, talking, listening and moving out. Init must
 * come first: it picks the figures and the name and enters InitHide. After that SetState is the
 * entry point; it chooses a slide for PlayMove, sets the figures' clip and starts the coroutine
 * that shows or hides the bubble. CoShowTooltip waits for the bubble and then lets
 * CoUpdateTextDescription type the text. m_tweenMove remembers the last slide, and with two boxes
 * the next one depends on it; isPlaying lets a caller wait until slide and typing are over.
 */
using System.Collections;
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Tutorial;

/// <summary>
/// One character box of the description popup: its figures slide in, the speaker's bubble types the text with a
/// voice clip while the figures talk, and with two boxes the speaker rises to the top place and the listener drops
/// to the bottom one.
/// </summary>
public sealed class TutorialDescriptionAni : Component
{
    /// <summary>
    /// The numbers index m_goCharacterAni and CharNameKey and enter the voice key, so a new figure
    /// needs an entry in each place and Max must stay the count.
    /// </summary>
    public enum CharType { Invalid = -1, Tumbo = 0, Kippo = 1, Tornel = 2, Vessa = 3, Obrun = 4, Ulvene = 5, Max = 6 }

    /// <summary>
    /// The numbers are slots of m_goTweenMove, which Awake expects to hold Max entries.
    /// </summary>
    public enum TweenMove
    {
        Invalid = -1, InitHide = 0, One_MoveIn = 1, One_MoveInEnd = 2, One_MoveOut = 3, Two_MoveIn = 4, Two_MoveTop = 5,
        Two_MoveBottom = 6, Two_MoveOut = 7, Max = 8,
    }

    public enum State { Invalid = -1, InitHide = 0, MoveIn = 1, TalkingMyself = 2, TalkingOther = 3, MoveOut = 4 }

    public static readonly string[] CharNameKey = ["", "317", "318", "319", "320", "321"];
    public const float DescriptionWaitTime = 0.03f;
    public const float SoundDurationTimes = 1.0f;
    public const int SoundCount = 3;
    public const int VoiceKeyBase = 997;
    public const float AnimatorWaitLimit = 2f;

    public TutorialDescriptionPopup? m_parent;
    public SceneObject? m_goTooltip;
    public TweenController? m_goTooltipCreate;
    public TweenController? m_goTooltipDestroy;
    public UILabel? m_goDescription;
    public UILabel? m_goName;
    /// <summary>The plate behind the name: shown only for a speaker with a name (Tumbo has none).</summary>
    public SceneObject? m_goNamePlate;
    public TutorialCharacterAni?[] m_goCharacterAni = [];
    public TweenController?[] m_goTweenMove = [];

    private CharType m_charType = CharType.Invalid;
    private readonly List<TutorialCharacterAni> m_currCharList = new();
    private TweenMove m_tweenMove = TweenMove.Invalid;
    private State m_state = State.Invalid;
    private int m_idx;
    /// <summary>
    /// Number of boxes in the dialogue; 1 selects the One_ slides, any other count the Two_ slides.
    /// </summary>
    private int m_max;
    /// <summary>
    /// True from the start of CoShowTooltip to the end of typing. A stopped coroutine does not
    /// reach its last lines, so SetState clears the flag itself when it goes on to hide the bubble.
    /// </summary>
    private bool m_isPlayingDescription;
    private Coroutine? m_coShow;
    private Coroutine? m_coHide;
    private int m_lastVoiceKey = -1;

    public CharType charType => m_charType;
    public TweenMove tweenMove => m_tweenMove;
    public State state => m_state;
    public int idx => m_idx;
    public IReadOnlyList<TutorialCharacterAni> currCharList => m_currCharList;
    public bool isShowingTooltip => m_goTooltip?.ActiveSelf == true;
    public bool isOnlyMyself => m_max == 1;
    public bool isPlayingDescription => m_isPlayingDescription;

    /// <summary>The voice clip the last text played (-1: none).</summary>
    public int lastVoiceKey => m_lastVoiceKey;

    protected override void Awake()
    {
        // Only reports a wrong length; PlayMove and isPlaying check their index, so a short list
        // just skips a slide.
        if (m_goCharacterAni.Length != (int)CharType.Max)
            LogCount("m_goCharacterAni", m_goCharacterAni.Length, (int)CharType.Max);
        if (m_goTweenMove.Length != (int)TweenMove.Max)
            LogCount("m_goTweenMove", m_goTweenMove.Length, (int)TweenMove.Max);
    }

    private static void LogCount(string list, int found, int expected) =>
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[TutorialDescriptionAni] Error {0}.Length != {1}({2}/{1})", list, expected, found));

    public void Init(int idx, int count, int charType, int subCharType, TutorialDescriptionPopup parent)
    {
        m_idx = idx;
        m_max = count;
        m_parent = parent;
        string nameKey = charType >= 0 && charType < CharNameKey.Length ? CharNameKey[charType] : "";
        m_goName?.SetKey(nameKey);
        m_goNamePlate?.SetActive(nameKey.Length > 0);
        m_goTooltip?.SetActive(false);
        if (m_goDescription != null)
        {
            m_goDescription.SetKey("");
            m_goDescription.text = "";
        }
        m_charType = (CharType)charType;
        m_isPlayingDescription = false;
        m_currCharList.Clear();
        for (int i = 0; i < m_goCharacterAni.Length; i++)
        {
            TutorialCharacterAni? figure = m_goCharacterAni[i];
            if (figure == null)
                continue;
            // A subCharType of -1 means no second figure; if it equals charType, the figure is
            // still added once.
            bool on = i == charType || (subCharType != -1 && i == subCharType);
            figure.SceneObject.SetActive(on);
            if (on)
            {
                figure.Init();
                m_currCharList.Add(figure);
            }
        }
        // Both are reset so that the guards in SetState and PlayMove let InitHide through when the
        // box is used again.
        m_tweenMove = TweenMove.Invalid;
        m_state = State.Invalid;
        SetState(State.InitHide, null);
    }

    public void PlayMove(TweenMove move)
    {
        if (move == m_tweenMove)
            return;
        // Read before the resets below, which may move the box; the chosen slide then starts from
        // here.
        System.Numerics.Vector3 at = Transform.LocalPosition;
        foreach (TweenController? t in m_goTweenMove)
            t?.ResetTweenOpenAnim();
        // Recorded even when the slot has no controller, because NextOwnMove and NextOtherMove
        // work from it.
        m_tweenMove = move;
        int i = (int)move;
        TweenController? c = i >= 0 && i < m_goTweenMove.Length ? m_goTweenMove[i] : null;
        if (c == null)
            return;
        // Every move but the first starts where the box stands.
        if (move != TweenMove.InitHide && c.tweenOpenAnim?.tweenPositionList is { } positions)
        {
            foreach (TweenPosition p in positions)
                p.from = at;
        }
        c.PlayTweenOpenAnim();
    }

    public void PlayCharAni(TutorialCharacterAni.CharAniType type)
    {
        foreach (TutorialCharacterAni figure in m_currCharList)
            figure.PlayAni(type);
    }

    public void SetState(State state, string? text)
    {
        // Asking for the current state again does nothing, even with another text.
        if (state == m_state)
            return;
        m_state = state;
        switch (state)
        {
            case State.InitHide:
                PlayMove(TweenMove.InitHide);
                PlayCharAni(TutorialCharacterAni.CharAniType.Default);
                break;
            case State.MoveIn:
                PlayMove(isOnlyMyself ? TweenMove.One_MoveIn : TweenMove.Two_MoveIn);
                PlayCharAni(TutorialCharacterAni.CharAniType.Default);
                break;
            case State.TalkingMyself:
                if (NextOwnMove() is TweenMove own)
                    PlayMove(own);
                // The hiding task must stop first: left running, it would switch the bubble off in
                // the middle of the new text.
                StopTask(ref m_coHide);
                StopTask(ref m_coShow);
                m_coShow = StartCoroutine(CoShowTooltip(text ?? ""));
                break;
            case State.TalkingOther:
                if (NextOtherMove() is TweenMove other)
                    PlayMove(other);
                PlayCharAni(TutorialCharacterAni.CharAniType.Default);
                StopTask(ref m_coShow);
                m_isPlayingDescription = false;
                StopTask(ref m_coHide);
                m_coHide = StartCoroutine(CoHideTooltip());
                break;
            case State.MoveOut:
                PlayMove(isOnlyMyself ? TweenMove.One_MoveOut : TweenMove.Two_MoveOut);
                PlayCharAni(TutorialCharacterAni.CharAniType.Default);
                StopTask(ref m_coShow);
                m_isPlayingDescription = false;
                StopTask(ref m_coHide);
                m_coHide = StartCoroutine(CoHideTooltip());
                break;
            default:
                Debug.LogError("[TutorialDescriptionAni] Invalid State:" + ((int)state).ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>
    /// Taken by ref so that the field itself is cleared and a second stop does nothing.
    /// </summary>
    private void StopTask(ref Coroutine? task)
    {
        if (task != null)
        {
            StopCoroutine(task);
            task = null;
        }
    }

    /// <summary>The move of the box whose text is spoken now.</summary>
    public TweenMove? NextOwnMove()
    {
        if (isOnlyMyself)
            return TweenMove.One_MoveInEnd;
        // With two boxes the speaker goes up from its entry place or from the bottom; at the top
        // it stays, hence null. Another slide, such as InitHide before the box has moved in, is
        // logged and leaves the box where it is.
        switch (m_tweenMove)
        {
            case TweenMove.Two_MoveIn:
            case TweenMove.Two_MoveBottom:
                return TweenMove.Two_MoveTop;
            case TweenMove.Two_MoveTop:
                return null;
            default:
                LogMove();
                return null;
        }
    }

    /// <summary>The move of a box that listens.</summary>
    public TweenMove? NextOtherMove()
    {
        if (isOnlyMyself)
            return null;
        // Only a box at the top has to make room. In a dialogue of A and B, A speaks first and
        // goes to Two_MoveTop while B stays; when B speaks, B goes to Two_MoveTop and A to
        // Two_MoveBottom.
        switch (m_tweenMove)
        {
            case TweenMove.Two_MoveTop:
                return TweenMove.Two_MoveBottom;
            case TweenMove.Two_MoveIn:
            case TweenMove.Two_MoveBottom:
                return null;
            default:
                LogMove();
                return null;
        }
    }

    private void LogMove() =>
        Debug.LogError("[TutorialDescriptionAni] Error Invalid TweenMove:" + ((int)m_tweenMove).ToString(CultureInfo.InvariantCulture));

    public bool isPlaying
    {
        get
        {
            if (m_state == State.TalkingMyself && m_isPlayingDescription)
                return true;
            // A box without a slide counts as playing, so a caller waits until Init has run.
            if (m_tweenMove == TweenMove.Invalid)
                return true;
            int i = (int)m_tweenMove;
            TweenController? t = i >= 0 && i < m_goTweenMove.Length ? m_goTweenMove[i] : null;
            return t != null && t.IsPlayingOpenAni();
        }
    }

    public string CheckTextLine(string text)
    {
        if (m_goDescription == null)
            return text;
        // The label does the wrapping, so the full text is put into it for a moment; CoShowTooltip
        // clears it again before typing.
        m_goDescription.text = text;
        m_goDescription.ProcessText();
        return m_goDescription.processedText;
    }

    /// <summary>Waits while the animation plays, at most 2 s (then it logs and goes on).</summary>
    private static IEnumerator WaitWhilePlaying(TweenController? tween, string what)
    {
        if (tween == null)
            yield break;
        float start = GameClock.Time;
        while (tween.IsPlayingOpenAni())
        {
            // The limit keeps a tween that does not end from holding up the text or the hiding of
            // the bubble.
            if (GameClock.Time - start >= AnimatorWaitLimit)
            {
                Debug.LogError("[TutorialDescriptionAni] Error " + what + " still playing after 2 s");
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator CoShowTooltip(string text)
    {
        // Wrapped as a whole before typing, so a word does not start on one line and jump to the
        // next as it grows.
        string wrapped = CheckTextLine(text);
        m_isPlayingDescription = true;
        m_goTooltip?.SetActive(true);
        if (m_goDescription != null)
            m_goDescription.text = "";
        m_goTooltipCreate?.ResetTweenOpenAnim();
        m_goTooltipCreate?.PlayTweenOpenAnim();
        yield return WaitWhilePlaying(m_goTooltipCreate, "bubble appear");
        yield return CoUpdateTextDescription(wrapped);
        m_isPlayingDescription = false;
        m_coShow = null;
    }

    private IEnumerator CoHideTooltip()
    {
        if (m_goTooltip == null || !m_goTooltip.ActiveSelf)
            yield break;
        m_goTooltipDestroy?.ResetTweenOpenAnim();
        m_goTooltipDestroy?.PlayTweenOpenAnim();
        yield return WaitWhilePlaying(m_goTooltipDestroy, "bubble disappear");
        m_goTooltip.SetActive(false);
        m_coHide = null;
    }

    /// <summary>Whole seconds the typing of n visible characters takes: 0.03 s each, rounded up, at most 3.</summary>
    public static int TypingSeconds(int n) => n >= 1 ? (int)Math.Min(MathF.Ceiling((n - 1) * DescriptionWaitTime), 3f) : 0;

    /// <summary>
    /// The voice clip of a speaker for a text of s seconds, or -1: no clip for an instant text or a speaker
    /// without voice clips.
    /// </summary>
    public static int VoiceKey(CharType speaker, int seconds)
    {
        if (seconds < 1 || speaker < CharType.Tumbo || speaker >= CharType.Max)
            return -1;
        // Each speaker has three keys in a row, for 1, 2 and 3 or more seconds. Kippo (1) with 2 s
        // gives 997 + 3 * 1 + 1 = 1001. A key absent from soundInfo gives -1, and the caller then
        // plays nothing.
        int key = VoiceKeyBase + SoundCount * (int)speaker + Math.Min(2, seconds - 1);
        return CSVManager.Inst.soundInfo.ContainsKey(key) ? key : -1;
    }

    private IEnumerator CoUpdateTextDescription(string text)
    {
        PlayCharAni(TutorialCharacterAni.CharAniType.Talking);
        TextSubStringAlpha.GetText(text, text.Length, out _, out int n);
        // 40 visible characters give 39 * 0.03 = 1.17, rounded up to 2 s; 200 give 5.97, cut to 3
        // s; a single one gives 0.
        int s = TypingSeconds(n);
        // The rounded time is spread over the n - 1 gaps, so 40 characters in 2 s come about 0.051
        // s apart and the last one is due at 2 s.
        float perChar = n > 1 ? s / (float)(n - 1) : 0f;
        m_lastVoiceKey = VoiceKey(m_charType, s);
        if (m_lastVoiceKey >= 0)
            SoundManager.Inst?.PlaySfx((CSVSoundInfo.Key)m_lastVoiceKey);
        // Counts passes of the talking clip, not time: with 2, OnCallbackAniCheckStop lowers it to
        // 1 at the first pass and returns the figure to rest at the second.
        foreach (TutorialCharacterAni figure in m_currCharList)
            figure.toDefaultLeft = s;
        float t0 = GameClock.Time;
        int shown = 0;
        while (shown < n)
        {
            float elapsed = GameClock.Time - t0;
            // The + 1 shows the first character at once. At 0.12 s with 0.051 s per character, 2 +
            // 1 = 3 are due; a slow frame adds several together, and n caps the count. A perChar
            // of 0 shows everything in one go.
            int k = perChar > 0f ? Math.Min(n, (int)(elapsed / perChar) + 1) : n;
            if (k > shown)
            {
                shown = k;
                if (m_goDescription != null)
                {
                    TextSubStringAlpha.GetText(text, shown, out string value, out _);
                    m_goDescription.text = value;
                }
            }
            if (shown >= n)
                break;
            yield return null;
        }
        // With no visible characters the loop does not run, so the text is set here as it stands.
        if (m_goDescription != null && n == 0)
            m_goDescription.text = text;
    }
}
