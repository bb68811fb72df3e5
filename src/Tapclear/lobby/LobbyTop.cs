/*
 * Each frame the bar copies hearts, coins and remaining times from UserData to its labels, and a
 * label is rewritten only when its value changes. A grant goes through PlayAnimationHeartGet or
 * PlayAnimationCoinGet, which raise a flag that holds back the refresh of that number and start a
 * coroutine. That coroutine waits for popups to close, then sends hidden movers from the pools
 * filled in Awake while a second coroutine counts the number up. Whichever ends last, the count-up
 * or the final landing, lowers the flag. The grant must already be in UserData when the coroutine
 * reads it, because the count runs from the total less the grant up to the total.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// The bar at the top of the lobby: hearts with the time to the next heart (or the unlimited time left), coins,
/// and the buttons to the shop, the heart charge and the options. Granted coins and hearts fly from where they
/// were earned to their counters, which then count up.
/// </summary>
public sealed class LobbyTop : Component
{
    /// <summary>
    /// Size of each pool. It equals the largest result of GetMoverCount, so raising that result
    /// means raising this too.
    /// </summary>
    public const int const_effect_get_max_count = 6;
    public const float EffectMoveDelay = 0.1f;
    public const float EffectMoveAppear = 0.8f;
    public const float EffectMoveAppearHeight = 100f;
    public const float EffectMoveWait = 1.0f;
    public const float EffectMoveEnd = 0.5f;
    public const float EffectRangeX = 70f;
    /// <summary>
    /// With a duration of zero the count-up writes the final number on its first pass and never
    /// divides by the duration.
    /// </summary>
    public const float DuraionNumber1 = 0f;
    public const float DuraionNumber100 = 0.33f;
    public const float DuraionNumber1000 = 0.66f;
    public const float DuraionNumber1000over = 1.0f;
    /// <summary>The count-up of a fly-in waits for the movers' appearance and flight.</summary>
    public const float NumberDelayWithMove = 1.5f;
    public const string HeartFullMessageKey = "195";

    /// <summary>How far under the charge-time label (units) the hearts-full message starts its rise.</summary>
    public const float MessageBelowBar = 150f;

    public LobbyStage? m_parent;

    public SceneObject? m_goHeartNoLimit;
    public SceneObject? m_goHeartFull;
    public SceneObject? m_goHeartCharging;
    public UILabel? m_goHeartNoLimitLeftTime;
    public UILabel? m_goHeartCharginLeftTime;
    public UILabel[] m_goHeartNum = [];
    public UILabel? m_goCoinNum;

    public SceneObject? m_goHeartCenter;
    public SceneObject? m_goCoinCenter;
    public SceneObject? m_goHeartGetMove;
    public SceneObject? m_goCoinGetMove;
    public TweenController? m_goHeartGetFinish;
    public TweenController? m_goCoinGetFinish;
    public AnimationCurve? m_goAcCreate;
    public AnimationCurve? m_goAcMoveX;
    public List<SceneObject> m_listHeartGetMove = new();
    public List<SceneObject> m_listCoinGetMove = new();
    /// <summary>
    /// While this is true UpdateHeartUI leaves the heart number to the count-up; the icons and
    /// times still refresh. m_animationCoin does the same for coins.
    /// </summary>
    public bool m_animationHeart;
    public bool m_animationCoin;

    /// <summary>
    /// Last values written to the labels. The starting values lie outside what is normally shown
    /// (times are clamped to 0 or more), so the first refresh gets through.
    /// </summary>
    private int m_shownHeart = int.MinValue;
    private int m_shownCoin = int.MinValue;
    private int m_shownNoLimitTime = -1;
    private int m_shownChargeTime = -1;
    /// <summary>
    /// Number of count-ups now running or waiting to start, not the amount being counted. Grants
    /// can overlap, so a bool would not do.
    /// </summary>
    private int m_countingHeart;
    private int m_countingCoin;

    protected override void Awake()
    {
        InitPool(m_goHeartGetMove, m_listHeartGetMove);
        InitPool(m_goCoinGetMove, m_listCoinGetMove);
        m_goHeartGetFinish?.SceneObject.SetActive(false);
        m_goCoinGetFinish?.SceneObject.SetActive(false);
    }

    private void InitPool(SceneObject? first, List<SceneObject> pool)
    {
        // Without a first mover the pool stays empty, and grants of that kind then only count the
        // number. The count check keeps a filled pool from growing again.
        if (first == null || pool.Count > 0)
            return;
        for (int k = 0; k < const_effect_get_max_count; k++)
        {
            // The scene's own mover is the first entry and the model for the rest. It is set up
            // and hidden before the first copy is taken.
            SceneObject mover = k == 0 ? first : SceneObject.Instantiate(first, first.Transform.Parent);
            AddCompoentTween(mover);
            mover.SetActive(false);
            pool.Add(mover);
        }
    }

    /// <summary>The mover's tweens: x along the flight curve, y straight, and the pop-up along its own curve.</summary>
    private void AddCompoentTween(SceneObject mover)
    {
        // A mover that already has a controller keeps its tweens; a second set would move it
        // twice.
        if (mover.GetComponent<TweenController>() != null)
            return;
        // The flight is split by axis so that x can follow m_goAcMoveX while y runs without that
        // curve, which bends the path. Neither tween drives z.
        TweenSeparatePosition moveX = mover.AddComponent<TweenSeparatePosition>();
        moveX.useY = false;
        moveX.useZ = false;
        moveX.animationCurve = m_goAcMoveX;
        moveX.Enabled = false;
        TweenSeparatePosition moveY = mover.AddComponent<TweenSeparatePosition>();
        moveY.useX = false;
        moveY.useZ = false;
        moveY.Enabled = false;
        TweenPosition create = mover.AddComponent<TweenPosition>();
        create.animationCurve = m_goAcCreate;
        // The tweens stay disabled here; CoAnimationGoodsMove sets their end points and then
        // starts them through the controller.
        create.Enabled = false;
        TweenController tc = mover.AddComponent<TweenController>();
        tc.tweenOpenAnim = new TweenAnimList();
        tc.tweenOpenAnim.InitList(1, Color.white, [create]);
        tc.tweenCloseAnim = new TweenAnimList();
        tc.tweenCloseAnim.InitList(2, Color.white, [moveX, moveY]);
    }

    protected override void LateUpdate()
    {
        UpdateHeartUI();
        UpdateCoinUI();
    }

    protected override void OnDisable() => OnDisableEffectGoods();

    // ---- displays ----------------------------------------------------------------------------------------------

    public void UpdateHeartUI()
    {
        UserData? user = UserData.InstOrNull;
        if (user == null)
            return;
        UserDynamic dynamic = user.dynamic;
        if (dynamic.isHeartNoLimit)
        {
            m_goHeartNoLimit?.SetActive(true);
            m_goHeartFull?.SetActive(false);
            m_goHeartCharging?.SetActive(false);
            // An end time already passed shows as 0 while the unlimited state still holds.
            int t = Math.Max(0, dynamic.heartNoLimitEndTime - user.GetUnixTimeNowUTC());
            // The label is written again only when the second it shows changes.
            if (m_goHeartNoLimitLeftTime != null && t != m_shownNoLimitTime)
            {
                m_shownNoLimitTime = t;
                if (t >= 3600)
                {
                    // From one hour up the text takes hours, minutes and seconds, below that
                    // minutes and seconds: 3725 gives 1, 2, 5 and 125 gives 2, 5. Key and
                    // parameter count must change together.
                    m_goHeartNoLimitLeftTime.SetKey("14");
                    m_goHeartNoLimitLeftTime.SetParam(t / 3600, t / 60 % 60, t % 60);
                }
                else
                {
                    m_goHeartNoLimitLeftTime.SetKey("4");
                    m_goHeartNoLimitLeftTime.SetParam(t / 60 % 60, t % 60);
                }
            }
            // Unlimited time skips the heart number and the charge time, which keep their last
            // values until it ends.
            return;
        }
        m_goHeartNoLimit?.SetActive(false);
        int heart = user.heart;
        bool full = heart > CommonValue.HeartMax - 1;
        m_goHeartFull?.SetActive(full);
        m_goHeartCharging?.SetActive(!full);
        if (!m_animationHeart)
            SetHeartNumber(heart);
        if (!full && m_goHeartCharginLeftTime != null)
        {
            int t = Math.Max(0, dynamic.GetHeartChargeLeftTime());
            if (t != m_shownChargeTime)
            {
                m_shownChargeTime = t;
                // Minutes are not wrapped into hours here: 3725 seconds gives 62 and 5.
                m_goHeartCharginLeftTime.SetParam(t / 60, t % 60);
            }
        }
    }

    public void UpdateCoinUI()
    {
        UserData? user = UserData.InstOrNull;
        if (user == null || m_animationCoin)
            return;
        SetCoinNumber(user.coin);
    }

    private void SetHeartNumber(int value)
    {
        if (value == m_shownHeart)
            return;
        m_shownHeart = value;
        string text = value.ToString(CultureInfo.InvariantCulture);
        foreach (UILabel label in m_goHeartNum)
            label.text = text;
    }

    private void SetCoinNumber(int value)
    {
        // The missing label is checked before the value is remembered, so a label assigned later
        // still gets its number.
        if (value == m_shownCoin || m_goCoinNum == null)
            return;
        m_shownCoin = value;
        // Groups the digits with commas whatever the device's language: 12345 becomes 12,345.
        m_goCoinNum.text = value.ToString("N0", CultureInfo.InvariantCulture);
    }

    // ---- buttons -----------------------------------------------------------------------------------------------

    public void OnClickedAddCoin() => LobbyStage.Inst?.SetPage(LobbyStage.Page.Shop);

    public void OnClickedAddHeart()
    {
        UserData? user = UserData.InstOrNull;
        if (user == null)
            return;
        if (user.dynamic.heart < CommonValue.HeartMax)
        {
            PopupManager.Inst?.AddPopup(new PopupParam(PopupManager.PopupType.HeartCharge, null), false);
            return;
        }
        // Raised from under the bar, so the message never covers the bar it answers.
        Vector3 at = m_goHeartCharginLeftTime != null
            ? m_goHeartCharginLeftTime.Transform.TransformPoint(new Vector3(0f, -MessageBelowBar, 0f))
            : Transform.Position;
        LobbyStage.Inst?.ShowInstanceMesseage(HeartFullMessageKey, at, 1f);
    }

    public void OnClickedOption() => PopupManager.Inst?.AddPopup(new PopupParam(PopupManager.PopupType.LobbyOption, null), false);

    public void OnDoubleClickTestEditor() => LobbyStage.Inst?.ShowTestEditor();

    /// <summary>Two clicks on the bar within this many seconds (real time) are a double click.</summary>
    public const float DoubleClickSeconds = 0.4f;

    /// <summary>
    /// Negative infinity makes the gap to the next click infinite, so a first click can never count
    /// as the second of a pair.
    /// </summary>
    private double m_lastBarClick = double.NegativeInfinity;

    /// <summary>A click on the bar itself (not on its buttons); the second within the double-click time opens the test editor.</summary>
    public void OnClickedBar()
    {
        double now = GameClock.RealtimeAsDouble;
        if (now - m_lastBarClick <= DoubleClickSeconds)
        {
            // Forgetting the click makes a third one start a new pair: with clicks at 10.0, 10.3
            // and 10.5, the second opens the editor and the third only starts over.
            m_lastBarClick = double.NegativeInfinity;
            OnDoubleClickTestEditor();
            return;
        }
        m_lastBarClick = now;
    }

    // ---- fly-in ------------------------------------------------------------------------------------------------

    public void PlayAnimationHeartGet(Vector3 posFrom, int count, bool onlyNumber, bool use_posRandomRange)
    {
        // Raised before the coroutine starts, because the new total is expected in UserData
        // already and the next refresh would show it ahead of the fly-in.
        m_animationHeart = true;
        Vector3 to = m_goHeartCenter != null ? m_goHeartCenter.Transform.Position : Transform.Position;
        StartCoroutine(CoAnimatioinGetEffect(m_goHeartGetFinish, posFrom, to, CommonValue.ItemCategory.Heart, count, onlyNumber, use_posRandomRange));
    }

    public void PlayAnimationCoinGet(Vector3 posFrom, int count, bool onlyNumber, bool use_posRandomRange)
    {
        m_animationCoin = true;
        Vector3 to = m_goCoinCenter != null ? m_goCoinCenter.Transform.Position : Transform.Position;
        StartCoroutine(CoAnimatioinGetEffect(m_goCoinGetFinish, posFrom, to, CommonValue.ItemCategory.Coin, count, onlyNumber, use_posRandomRange));
    }

    /// <summary>How many movers a grant of that size flies.</summary>
    public static int GetMoverCount(CommonValue.ItemCategory category, int count)
    {
        // For coins, 1 flies one mover, 99 two, 100 four and 1000 six. Zero and negative amounts
        // would fall under the two-mover case, but CoAnimatioinGetEffect turns them away before
        // any mover flies.
        if (category != CommonValue.ItemCategory.Coin)
            return 1;
        if (count == 1)
            return 1;
        if (count < 100)
            return 2;
        return count < 1000 ? 4 : 6;
    }

    /// <summary>How long the counter takes to count up a grant of that size.</summary>
    public static float GetNumberDuration(int count)
    {
        if (count == 1)
            return DuraionNumber1;
        if (count < 100)
            return DuraionNumber100;
        return count < 1000 ? DuraionNumber1000 : DuraionNumber1000over;
    }

    private IEnumerator CoAnimatioinGetEffect(TweenController? finish, Vector3 posFrom, Vector3 posTo, CommonValue.ItemCategory itemCategory,
        int count, bool onlyNumber, bool use_posRandomRange)
    {
        // The fly-in waits until no popup is open; the raised flag keeps the old number on the bar
        // meanwhile.
        while (PopupManager.Inst != null && !PopupManager.Inst.isPopupEmpty)
            yield return null;
        yield return new WaitForSeconds(0.05f);

        List<SceneObject> pool = itemCategory == CommonValue.ItemCategory.Coin ? m_listCoinGetMove : m_listHeartGetMove;
        int n = GetMoverCount(itemCategory, count);
        UserData? user = UserData.InstOrNull;
        // Read after the wait, so it is the current total with the grant included.
        // CoAnimationNumber subtracts the grant to find where to start.
        int amount = user == null ? 0 : itemCategory == CommonValue.ItemCategory.Heart ? user.heart : user.coin;

        if (onlyNumber || count <= 0 || pool.Count == 0)
        {
            StartCoroutine(CoAnimationNumber(itemCategory, amount, count, 0f));
            yield break;
        }

        // Both points are turned into the bar's local space and then measured from the origin of
        // the movers' grandparent. A point at (200, 50) with that origin at (30, -10) becomes
        // (170, 60). The results are used as local positions of the movers and the arrival effect.
        Transform? space = pool[0].Transform.Parent?.Parent;
        Vector3 start = Transform.InverseTransformPoint(posFrom);
        Vector3 end = Transform.InverseTransformPoint(posTo);
        if (space != null)
        {
            Vector3 offset = Transform.InverseTransformPoint(space.Position);
            start -= offset;
            end -= offset;
        }
        // Started before the movers and run beside them; its own delay holds it until the first
        // landing.
        StartCoroutine(CoAnimationNumber(itemCategory, amount, count, NumberDelayWithMove));
        for (int k = 1; k <= n; k++)
        {
            if (k > 1)
                yield return new WaitForSeconds(EffectMoveDelay);
            SceneObject? mover = null;
            // Hidden means free. CoAnimationGoodsMove shows its mover before its first wait, so
            // the next search passes over it. Overlapping grants of one kind share the pool.
            foreach (SceneObject m in pool)
            {
                if (!m.ActiveSelf)
                {
                    mover = m;
                    break;
                }
            }
            if (mover == null)
            {
                Debug.LogError("[ LobbyTop ] PlayAnimationHeartGet - null == findEffect");
                // Only the remaining movers are dropped; the count-up started above still reaches
                // the total.
                yield break;
            }
            Vector3 from = start;
            // Only the starting x is spread, by up to 70 units either way; all movers of the grant
            // head for the same end.
            if (use_posRandomRange)
                from.X += EngineRandom.Range(-EffectRangeX, EffectRangeX);
            Coroutine run = StartCoroutine(CoAnimationGoodsMove(mover, finish, from, end, itemCategory));
            if (k == n)
                yield return run;
        }
    }

    private IEnumerator CoAnimationGoodsMove(SceneObject mover, TweenController? finish, Vector3 start, Vector3 end, CommonValue.ItemCategory category)
    {
        bool isHeart = category == CommonValue.ItemCategory.Heart;
        PlaySfx(isHeart ? CSVSoundInfo.Key.RewardHeartCreate : CSVSoundInfo.Key.RewardCoinCreate);
        TweenController? tc = mover.GetComponent<TweenController>();
        // Reset and placed while still hidden, so a reused mover does not appear where its last
        // flight ended.
        tc?.Reset();
        mover.Transform.LocalPosition = start;
        mover.SetActive(true);
        TweenPosition[]? opens = tc?.tweenOpenAnim?.tweenPositionList;
        if (opens != null && opens.Length > 0)
        {
            opens[0].from = start;
            opens[0].to = start + new Vector3(0f, EffectMoveAppearHeight, 0f);
            opens[0].duration = EffectMoveAppear;
        }
        tc?.PlayTweenOpenAnim();
        // The wait is longer than the rise (1.0 against 0.8 seconds), which leaves the mover at
        // rest for 0.2 seconds before it flies.
        yield return new WaitForSeconds(EffectMoveWait);

        PlaySfx(isHeart ? CSVSoundInfo.Key.RewardHeartMove : CSVSoundInfo.Key.RewardCoinMove);
        TweenPosition[]? closes = tc?.tweenCloseAnim?.tweenPositionList;
        if (closes != null)
        {
            // Both tweens get the same end points, since each applies only its own axis. They must
            // be set before the close animation plays.
            foreach (TweenPosition t in closes)
            {
                t.from = start;
                t.to = end;
                t.duration = EffectMoveEnd;
            }
        }
        tc?.ResetTweenOpenAnim();
        tc?.PlayTweenCloseAnim();
        yield return new WaitForSeconds(EffectMoveEnd);

        PlaySfx(isHeart ? CSVSoundInfo.Key.RewardHeartMoveEnd : CSVSoundInfo.Key.RewardCoinMoveEnd);
        // Hiding returns the mover to the pool. It has to come before the check below, or the last
        // mover would find itself still shown and leave the flag up.
        mover.SetActive(false);
        if (finish != null)
        {
            finish.Transform.LocalPosition = end;
            finish.SceneObject.SetActive(true);
            // One arrival effect serves all movers of its kind, so it is reset to play from the
            // start at each landing.
            finish.ResetTweenOpenAnim();
            finish.PlayTweenOpenAnim();
        }
        // The last mover may land after the count-up ended; the counter goes back to the refresh then.
        bool heart = isHeart;
        // CoAnimationNumber makes the matching check at its end. For a grant of 1 both finish
        // about 1.5 seconds in, so either may come last.
        if ((heart ? m_countingHeart : m_countingCoin) == 0 && !IsAnyMoverShown(heart ? m_listHeartGetMove : m_listCoinGetMove))
        {
            if (heart) m_animationHeart = false; else m_animationCoin = false;
        }
    }

    private static void PlaySfx(CSVSoundInfo.Key key) => SoundManager.Inst?.PlaySfx(key);

    private static bool IsAnyMoverShown(List<SceneObject> pool)
    {
        foreach (SceneObject m in pool)
        {
            if (m.ActiveSelf)
                return true;
        }
        return false;
    }

    private IEnumerator CoAnimationNumber(CommonValue.ItemCategory itemCategory, int num, int count, float delay)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[ LobbyTop ] CoAnimationNumber num:{0} count:{1}", num, count));
        if (itemCategory != CommonValue.ItemCategory.Coin && itemCategory != CommonValue.ItemCategory.Heart)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ LobbyTop ] - CoAnimationNumber : not allow type {0}", itemCategory));
            yield break;
        }
        bool heart = itemCategory == CommonValue.ItemCategory.Heart;
        // Counted before the delay, so that a mover landing during the wait does not hand the
        // number back to the refresh too early.
        if (heart) m_countingHeart++; else m_countingCoin++;
        if (delay > 0f)
            yield return new WaitForSeconds(delay);

        int s = num - count;
        float d = GetNumberDuration(count);
        float elapsed = 0f;
        while (true)
        {
            // The clamp stops elapsed exactly at d, which ends the loop on the next test however
            // long the frame was.
            elapsed = Math.Clamp(elapsed + GameClock.DeltaTime, 0f, d);
            if (elapsed < d)
            {
                // Truncated, so the number never runs ahead. A grant of 150 that brings the total
                // to 1000 starts at 850 and lasts 0.66 seconds; at 0.33 it shows 850 + 75 = 925.
                int value = s + (int)(elapsed / d * count);
                if (heart) SetHeartNumber(value); else SetCoinNumber(value);
                yield return null;
                continue;
            }
            // Writes the exact total, so nothing lost to truncation remains.
            if (heart) SetHeartNumber(num); else SetCoinNumber(num);
            if (heart) m_countingHeart--; else m_countingCoin--;
            if (!IsAnyMoverShown(heart ? m_listHeartGetMove : m_listCoinGetMove))
            {
                if (heart) m_animationHeart = false; else m_animationCoin = false;
            }
            yield break;
        }
    }

    /// <summary>Hides every mover and arrival effect and gives the counters back to the per-frame refresh.</summary>
    public void OnDisableEffectGoods()
    {
        // Also runs whenever the bar is disabled.
        foreach (SceneObject m in m_listHeartGetMove)
            m.SetActive(false);
        foreach (SceneObject m in m_listCoinGetMove)
            m.SetActive(false);
        m_goHeartGetFinish?.SceneObject.SetActive(false);
        m_goCoinGetFinish?.SceneObject.SetActive(false);
        m_animationHeart = false;
        m_animationCoin = false;
        // Cleared with the flags: a count-up cut short never reaches its own decrement, and a
        // leftover count would keep later landings from releasing the number.
        m_countingHeart = 0;
        m_countingCoin = 0;
    }
}
