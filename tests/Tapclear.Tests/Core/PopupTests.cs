/*
 * Runs popup scenarios against a PopupManager inside a simulated frame host and compares what
 * happened with one expected string. A scenario drives a PopupScript, whose callbacks and depth
 * checks append words to a shared Trace in the order they happen, so a missing, doubled or
 * misplaced callback changes the string. Closing takes simulated time, so scripts step the host
 * between a click and whatever depends on the popup being gone. The remaining tests check notice
 * texts, the count behind the loading popup and the turning of the loading indicator directly.
 */
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Net;

namespace Tapclear.Tests.Core;

public class PopupTests
{
    /// <summary>Opens popups with callbacks that write "tag=result" into the trace.</summary>
    public sealed class PopupScript
    {
        private readonly FrameRig m_rig;

        internal PopupScript(FrameRig rig) => m_rig = rig;

        public List<string> Trace { get; } = new();
        public PopupManager Popups => m_rig.Popups;

        /// <summary>
        /// The result is written before "then" runs, so a popup opened from inside the callback
        /// shows up after the result that led to it: "A=0 C@60", not the other way round.
        /// </summary>
        public Popup.Callback Callback(string tag, Action? then = null) => ret =>
        {
            Trace.Add(tag + "=" + ret);
            then?.Invoke();
        };

        /// <summary>
        /// A waiting request is not open yet when AddNotice returns. Looking up its depth then
        /// would find the older notice of the same type and write a false entry, so the depth is
        /// recorded only without wait.
        /// </summary>
        public void Notice(string tag, bool wait = false, Action? then = null)
        {
            Popups.AddNotice(tag, Callback(tag, then), wait);
            if (!wait)
                Depth(tag, PopupManager.PopupType.Notice);
        }

        public void YesNo(string tag, bool wait = false)
        {
            Popups.AddNoticeYesNo(tag, tag, Callback(tag), wait);
            if (!wait)
                Depth(tag, PopupManager.PopupType.NoticeYesNo);
        }

        public void Loading()
        {
            Popups.AddLoading();
            Depth("L", PopupManager.PopupType.Loading);
        }

        /// <summary>
        /// Writes the depth only if the popup exists, is in the open list and has a callback
        /// exactly when its type should have one; Loading is the type opened without. A failed
        /// condition writes nothing, and the missing word then breaks the comparison of the trace.
        /// </summary>
        private void Depth(string tag, PopupManager.PopupType type)
        {
            Popup? p = Popups.GetPopup(type);
            if (p != null && Popups.currentPopupList.Contains(p) && p.hasCallback == (type != PopupManager.PopupType.Loading))
                Trace.Add(tag + "@" + p.panelDepth);
        }

        /// <summary>
        /// The type must have been opened before: GetPopup gives null for one that never was, and
        /// the caller then fails on its first use. A T that does not fit the type fails in the
        /// cast.
        /// </summary>
        public T Get<T>(PopupManager.PopupType type) where T : Popup => (T)Popups.GetPopup(type)!;

        public void Wait(float seconds = 0.5f) => m_rig.Host.StepSeconds(seconds);

        /// <summary>
        /// The close is attempted before the word is added, so "back:closed B=-1" also shows that
        /// the callback of B did not run inside TryClosePopupAtLast but in a later frame.
        /// </summary>
        public void Back() => Trace.Add("back:" + (Popups.TryClosePopupAtLast() ? "closed" : "refused"));

        public void Note(string text) => Trace.Add(text);
    }

    /// <summary>
    /// Each row holds a name for the failure message, the script and the full trace. In
    /// "tag=result", OK gives 0, yes 1, no 2 and None -1; in "tag@depth", the first popup stands at
    /// 60 and each one above it 10 higher. In the first case B leaves 70 when it closes, so the
    /// loading popup gets 70 rather than 80.
    /// </summary>
    public static TheoryData<string, Action<PopupScript>, string> Cases => new()
    {
        {
            "stacked popups take depths 60, 70; the next one after a close takes 70 again",
            s => { s.Notice("A"); s.YesNo("B"); s.Wait(); s.Get<NoticeYesNoPopup>(PopupManager.PopupType.NoticeYesNo).OnClickedNo(); s.Wait(); s.Loading(); },
            "A@60 B@70 B=2 L@70"
        },
        {
            "re-opening an open type without waiting ends the old opening with None and shows the new one",
            s => { s.Notice("A"); s.Wait(); s.Notice("B"); s.Wait(); s.Get<NoticePopup>(PopupManager.PopupType.Notice).OnClickedOk(); },
            "A@60 A=-1 B@60 B=0"
        },
        {
            "re-opening a closing popup hands the old opening the result it was closing with",
            s => { s.YesNo("A"); s.Wait(); s.Get<NoticeYesNoPopup>(PopupManager.PopupType.NoticeYesNo).OnClickedYes(); s.YesNo("B"); },
            "A@60 A=1 B@60"
        },
        {
            "a waiting request opens once the open one has closed, and keeps its own callback",
            s => { s.Notice("A"); s.Wait(); s.Notice("B", wait: true); s.Note("queued:" + s.Popups.waitCount); s.Get<NoticePopup>(PopupManager.PopupType.Notice).OnClickedOk(); s.Wait(); s.Note("open:" + s.Popups.activePopupCount); s.Get<NoticePopup>(PopupManager.PopupType.Notice).OnClickedClose(); },
            "A@60 queued:1 A=0 open:1 B=-1"
        },
        {
            "the back key closes the top popup with None, but not the loading popup",
            s => { s.Notice("A"); s.YesNo("B"); s.Wait(); s.Back(); s.Wait(); s.Loading(); s.Back(); s.Note("open:" + s.Popups.activePopupCount); },
            "A@60 B@70 back:closed B=-1 L@70 back:refused open:2"
        },
        {
            "a tap beside the window or the close button reports None",
            s => { s.Notice("A"); s.Wait(); s.Get<NoticePopup>(PopupManager.PopupType.Notice).OnClickedEmptySpace(); s.Wait(); s.YesNo("B"); s.Wait(); s.Get<NoticeYesNoPopup>(PopupManager.PopupType.NoticeYesNo).OnClickedClose(); },
            "A@60 A=-1 B@60 B=-1"
        },
        {
            "closing everything at once calls every callback, oldest first, and leaves nothing open",
            s => { s.Notice("A"); s.YesNo("B"); s.Loading(); s.Popups.ClosePopupAllImmediately(); s.Note("open:" + s.Popups.activePopupCount); },
            "A@60 B@70 L@80 A=-1 B=-1 open:0"
        },
        {
            "a callback may open the next popup from inside the close",
            s => { s.Notice("A", then: () => s.Notice("C")); s.Wait(); s.Get<NoticePopup>(PopupManager.PopupType.Notice).OnClickedOk(); s.Wait(); s.Note("open:" + s.Popups.activePopupCount); },
            "A@60 A=0 C@60 open:1"
        },
        {
            "a type without an instance is ignored, and a type never opened has no popup",
            s => { s.Note("get:" + (s.Popups.GetPopup(PopupManager.PopupType.Notice) == null ? "none" : "some")); s.Popups.AddPopup(new PopupParam((PopupManager.PopupType)999, s.Callback("X")), false); s.Note("open:" + s.Popups.activePopupCount); },
            "get:none open:0"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PopupsOpenQueueAndCloseWithEachCallbackCalledOnce(string name, Action<PopupScript> script, string expected)
    {
        using var rig = GameRig.Frame(FrameRig.StoreWithTermsAccepted());
        rig.RunToLobbyOrTerms();
        rig.Host.StepSeconds(0.3f);
        var s = new PopupScript(rig);

        script(s);
        // Lets closes begun by the last step of a script finish, so their callbacks still reach
        // the trace. A callback wrongly called a second time in this second would show up too.
        rig.Host.StepSeconds(1f);

        // Assert.True is used for its message: it carries the case name and the whole trace, which
        // Assert.Equal would not.
        Assert.True(expected == string.Join(" ", s.Trace), name + ": " + string.Join(" ", s.Trace));
        foreach (Popup p in rig.Popups.currentPopupList)
            Assert.Same(rig.Popups.m_parentPopup!.Transform, p.Transform.Parent);
    }

    [Fact]
    public void NoticesShowTheTextOfTheirKeyOrAReadyText()
    {
        using var rig = GameRig.Frame(FrameRig.StoreWithTermsAccepted());
        rig.RunToLobbyOrTerms();
        PopupManager popups = rig.Popups;
        string Message(PopupManager.PopupType type) => type == PopupManager.PopupType.Notice
            ? ((NoticePopup)popups.GetPopup(type)!).m_goMessage!.text
            : ((NoticeYesNoPopup)popups.GetPopup(type)!).m_goMessage!.text;

        // The three notices reuse one popup type without waiting, so each replaces the text of the
        // one before. Null callbacks are allowed here.
        popups.AddNotice("129", null, false);
        Assert.Equal("Please update the game.", Message(PopupManager.PopupType.Notice));
        // The text goes in as it is, without a key lookup, and the colour mark stays in the
        // label's text.
        popups.AddNoticeText("Ready [ff0000]text", null, false);
        Assert.Equal("Ready [ff0000]text", Message(PopupManager.PopupType.Notice));
        // The bracket at the end of the message joins the three arguments, with the error as its
        // number: 2, Err_TimeOut and 0 give "(2:101:0)".
        popups.AddNoticeProtocolError(2, ProtocolError.Err_TimeOut, 0);
        Assert.Equal("A network error occurred. (2:101:0)", Message(PopupManager.PopupType.Notice));

        popups.AddPopup(new NoticeYesNoParam(PopupManager.PopupType.NoticeYesNo, "179", null, "500", ["Blue"], null), false);
        var yesNo = (NoticeYesNoPopup)popups.GetPopup(PopupManager.PopupType.NoticeYesNo)!;
        Assert.Equal("Leave the team Blue?", yesNo.m_goMessage!.text);
        Assert.All(yesNo.m_goTitle, t => Assert.Equal("Level", t!.text));
    }

    [Fact]
    public void TheLoadingPopupOpensOnTheFirstRequestAndClosesWithTheLast()
    {
        using var rig = GameRig.Frame(FrameRig.StoreWithTermsAccepted());
        rig.RunToLobbyOrTerms();
        rig.Host.StepSeconds(0.3f);
        PopupManager popups = rig.Popups;
        bool Open() => popups.IsActivePopup(PopupManager.PopupType.Loading);

        // Two requests and one close leave a count of 1, so the popup must outlive the half second
        // that would have been enough to close it. Only the second close brings the count to 0.
        popups.AddLoading();
        popups.AddLoading();
        popups.CloseLoading();
        rig.Host.StepSeconds(0.5f);
        Assert.True(Open());
        Assert.True(popups.isLoading);
        popups.CloseLoading();
        rig.Host.StepSeconds(0.5f);
        Assert.False(Open());

        // Surplus closes are harmless; the next request opens it again.
        popups.CloseLoading();
        // The count stops at 0. If it went to -1, the next request would only bring it back to 0
        // instead of 1.
        Assert.Equal(0, popups.loadingCount);
        popups.AddLoading();
        Assert.True(Open());

        // Closing everything hides it without touching the count, so it shows again only after the count is back to 0.
        popups.AddLoading();
        popups.ClosePopupAllImmediately();
        Assert.False(Open());
        Assert.Equal(2, popups.loadingCount);
        // The count goes from 2 to 3 here, and only the step from 0 to 1 opens the popup, so it
        // stays hidden. Three closes bring it to 0 and the request after them opens it again.
        popups.AddLoading();
        Assert.False(Open());
        popups.CloseLoading();
        popups.CloseLoading();
        popups.CloseLoading();
        popups.AddLoading();
        Assert.True(Open());
    }

    [Fact]
    public void TheIndicatorTurnsInStepsFromWhereItStands()
    {
        using var host = new HeadlessHost(0.05f);
        var go = new SceneObject("Loading");
        LoadingUI ui = go.AddComponent<LoadingUI>();
        ui.m_goCenter = new SceneObject("Center", go.Transform);
        ui.m_goCenter.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, 10f);
        ui.m_angleRotZ = 45f;
        ui.Init();
        host.StepFrame();

        // A step time of 0 turns once every 0.5 s.
        host.StepSeconds(0.45f);
        // The checks fall at 0.45 s and 0.55 s, on either side of the turn at 0.5 s, so small
        // rounding in the sum of 0.05 s frames cannot decide them. The turn adds 45 to the
        // starting 10, giving 55 and later 100.
        Assert.Equal(10f, ui.m_goCenter.Transform.LocalEulerAngles.Z, 3);
        host.StepSeconds(0.1f);
        Assert.Equal(55f, ui.m_goCenter.Transform.LocalEulerAngles.Z, 3);
        host.StepSeconds(0.5f);
        Assert.Equal(100f, ui.m_goCenter.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(0.5f, ui.m_rotationTime);
    }
}
