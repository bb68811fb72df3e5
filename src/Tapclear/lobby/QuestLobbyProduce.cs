using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>
/// The show after a won level: the level's stars appear in the middle of the screen and fly one after another to
/// the star chest on the level page, then the level page's own after-game show runs. A full-screen blocking widget
/// keeps taps away for the whole show.
/// </summary>
public sealed class QuestLobbyProduce : Component
{
    public const int StarSlotCount = 5;
    public const float wait = 0.33f;
    public const float move = 0.66f;
    /// <summary>The stars land on the chest's right half, where its counter shows.</summary>
    public const float TargetShiftX = 122f;
    public const string StarStateFormat = "Ani_ui_star_{0:D2}";

    public UIWidget? m_goHidden;
    public Animator?[] m_goStar = new Animator?[StarSlotCount];
    public SceneObject?[] m_goEffectLight = new SceneObject?[StarSlotCount];
    public PageLevel? m_pageLevel;

    private readonly HashSet<Animator> m_finishHandled = new();

    /// <summary>When each star of the last show was launched (game time), in launch order.</summary>
    public readonly List<float> launchTimes = new();

    /// <summary>The game time the level page's show was started at in the last show.</summary>
    public float pageShowStartTime { get; private set; } = -1f;

    public bool isBlocking => m_goHidden != null && m_goHidden.SceneObject.ActiveSelf;

    /// <summary>Star and light slots by star count: three stars use 0-2, two use 3 and 4, one uses 1.</summary>
    public static int[] GetSlots(int starCount) => starCount switch
    {
        >= 3 => [0, 1, 2],
        2 => [3, 4],
        1 => [1],
        _ => [],
    };

    protected override void Awake()
    {
        foreach (Animator? star in m_goStar)
            star?.SceneObject.SetActive(false);
        SetActiveHiddenObject(false);
    }

    public void SetActiveHiddenObject(bool active) => m_goHidden?.SceneObject.SetActive(active);

    public void PlayAnimationGetStarsAndProduceLobby(bool isClear, int starCount, int dailyQuestCount, Vector3 posTarget, PageLevel pageLevel)
    {
        m_pageLevel = pageLevel;
        foreach (Animator? star in m_goStar)
            star?.SceneObject.SetActive(false);
        foreach (SceneObject? light in m_goEffectLight)
            light?.SetActive(false);
        SetActiveHiddenObject(true);
        launchTimes.Clear();
        pageShowStartTime = -1f;
        StartCoroutine(CoPlay(isClear, starCount, dailyQuestCount, posTarget));
    }

    private IEnumerator CoPlay(bool isClear, int starCount, int dailyQuestCount, Vector3 posTarget)
    {
        int[] slots = isClear ? GetSlots(starCount) : [];
        if (slots.Length > 0)
            SoundManager.Inst?.PlaySfx(CSVSoundInfo.Key.QuestStarChestAddStarCreate);
        foreach (int i in slots)
        {
            if (m_goStar[i] is not { } star)
                continue;
            star.SceneObject.SetActive(true);
            star.enabled = true;
            string state = string.Format(CultureInfo.InvariantCulture, StarStateFormat, i);
            if (star.HasState(state))
                star.Play(state, 0, 0f);
            else
                Debug.LogError("[QuestLobbyProduce] no star state " + state);
        }

        // The appear animations end; a star without its state is not waited on.
        float giveUp = GameClock.Time + 2f;
        while (slots.Any(i => m_goStar[i] is { } s && s.HasState(string.Format(CultureInfo.InvariantCulture, StarStateFormat, i))
                   && s.GetCurrentAnimatorStateInfo(0).normalizedTime < 1f))
        {
            if (GameClock.Time > giveUp)
            {
                Debug.LogError("[QuestLobbyProduce] the stars' appear animations never ended");
                break;
            }
            yield return null;
        }
        foreach (int i in slots)
            if (m_goStar[i] is { } s)
                s.enabled = false;

        for (int n = 0; n < slots.Length; n++)
        {
            if (n > 0)
                yield return new WaitForSeconds(wait);
            Animator? star = m_goStar[slots[n]];
            if (star == null)
                continue;
            SoundManager.Inst?.PlaySfx(CSVSoundInfo.Key.QuestStarChestAddStarMove);
            Vector3 target = Transform.InverseTransformPoint(posTarget) + new Vector3(TargetShiftX, 0f, 0f);
            Vector3 start = Transform.InverseTransformPoint(star.Transform.Position);
            star.SceneObject.SetActive(true);
            m_goEffectLight[slots[n]]?.SetActive(true);
            launchTimes.Add(GameClock.Time);
            Fly(star, start, target);
        }

        if (slots.Length > 0)
            yield return new WaitForSeconds(move + wait);
        pageShowStartTime = GameClock.Time;
        m_pageLevel?.PlayAnimationLobbyProduce(isClear, starCount, dailyQuestCount);
        while (m_pageLevel != null && m_pageLevel.activeLobbyProduce)
            yield return null;
        foreach (SceneObject? light in m_goEffectLight)
            light?.SetActive(false);
        SetActiveHiddenObject(false);
    }

    private void Fly(Animator star, Vector3 start, Vector3 target)
    {
        TweenController? tc = star.SceneObject.GetComponent<TweenController>();
        TweenPosition[]? moves = tc?.tweenOpenAnim?.tweenPositionList;
        bool first = m_finishHandled.Add(star);
        if (tc != null && moves != null && moves.Length > 0)
        {
            for (int k = 0; k < moves.Length; k++)
            {
                moves[k].from = start;
                moves[k].to = target;
                moves[k].duration = move;
            }
            if (first)
                moves[0].AddOnFinished(() => OnFinishArriveStar(star));
            tc.ResetTweenOpenAnim();
            tc.PlayTweenOpenAnim();
            return;
        }
        star.Transform.LocalPosition = start;
        TweenPosition tween = TweenPosition.Begin(star.SceneObject, move, target);
        tween.from = start;
        if (first)
            tween.AddOnFinished(() => OnFinishArriveStar(star));
    }

    public void OnFinishArriveStar(Animator star)
    {
        star.SceneObject.SetActive(false);
        // The star's light goes out with it.
        int slot = Array.IndexOf(m_goStar, star);
        if (slot >= 0)
            m_goEffectLight[slot]?.SetActive(false);
        m_pageLevel?.PlayAnimationStarChest(2, true);
        SoundManager.Inst?.PlaySfx(CSVSoundInfo.Key.QuestStarChestAddStarMoveEnd);
    }
}
