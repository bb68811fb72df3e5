/*
 * Exercises drag routing between nested lists, scroll panel geometry and the typewriter text
 * cutter. The scroll tests build a throwaway UITestScene, hang soft-clipped scroll views on it
 * through View, fill component fields inside a SceneBuild block, and read positions, depths and
 * logged errors once that block has closed. The text tests call TextSubStringAlpha and
 * TextSubString directly on colour-tagged strings; the last one feeds a cut string to a real label
 * to tie the markup to what is drawn. Tests that expect an error open a LogCapture before the call
 * that logs it.
 */
using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tests.Support;

namespace Tapclear.Tests.Core;

public class ScrollAndTypewriterTests
{
    /// <summary>
    /// The panel and the scroll view sit on the same scene object, so moving v.Transform moves the
    /// clipped panel itself. The view hangs directly under the scene root.
    /// </summary>
    private static UIScrollView View(UITestScene s, string name, UIScrollView.Movement movement)
    {
        UIPanel p = s.Add<UIPanel>(name, s.Root.Transform);
        p.clipping = UIPanel.Clipping.SoftClip;
        UIScrollView v = p.SceneObject.AddComponent<UIScrollView>();
        v.movement = movement;
        return v;
    }

    // Drags as "x,y;x,y;..." and the list that takes the drag: H, V or none.
    [Theory]
    [InlineData("12,3;10,4", "H")]
    [InlineData("2,10;1,6", "V")]
    [InlineData("3,2;3,2;3,2;3,2", "none")]
    [InlineData("0,0;9,0", "H")]
    public void TheFirstMovementsChooseTheList(string drags, string chosen)
    {
        // The summed drags explain the rows: 22 by 7 picks the horizontal list and 3 by 16 the
        // vertical one, while four steps adding up to 12 by 8 leave the choice open. A first step
        // of 0,0 does no harm, as the 9,0 after it still picks horizontal.
        using var s = new UITestScene();
        UIScrollView h = View(s, "h", UIScrollView.Movement.Horizontal);
        UIScrollView v = View(s, "v", UIScrollView.Movement.Vertical);
        UIDragScrollViewDouble d = s.Add<UIDragScrollViewDouble>("item");
        d.scrollViewHorizontal = h;
        d.scrollViewVertical = v;
        foreach (string step in drags.Split(';'))
        {
            string[] xy = step.Split(',');
            d.OnDrag(new Vector2(float.Parse(xy[0]), float.Parse(xy[1])));
        }
        // The "none" row maps to null, so Assert.Same then demands that no list was taken. The
        // chosen list, and only that one, must also count as pressed.
        UIScrollView? expected = chosen switch { "H" => h, "V" => v, _ => null };
        Assert.Same(expected, d.mScroll);
        Assert.Equal(chosen == "H", h.isPressed);
        Assert.Equal(chosen == "V", v.isPressed);
        // Releasing clears the tick count, the summed movement, the chosen list and both pressed
        // flags, so the next drag chooses afresh.
        d.OnPress(false);
        Assert.Equal((0, Vector2.Zero, false, false), (d.currTickCount, d.deltaAll, h.isPressed, v.isPressed));
        Assert.Null(d.mScroll);
    }

    [Fact]
    public void ASingleDraggablePanelMovesIntoItsSlot()
    {
        using var s = new UITestScene();
        using var log = new LogCapture();
        UIScrollView v = View(s, "v", UIScrollView.Movement.Vertical);
        var go = new SceneObject("item", s.Panel.Transform);
        UIDragScrollViewDouble d;
        using (SceneBuild.Begin())
        {
            d = go.AddComponent<UIDragScrollViewDouble>();
            d.draggablePanel = v;
            // With no horizontal list given, the view's own movement decides the slot: v is
            // vertical, so it ends up in scrollViewVertical and draggablePanel is emptied.
            d.scrollViewHorizontal = null;
        }
        Assert.Equal((v, (UIScrollView?)null), (d.scrollViewVertical, d.draggablePanel));
        // An unrestricted view fits neither direction, and putting it in the horizontal slot must
        // be reported with the movement it really has.
        UIScrollView wrong = View(s, "u", UIScrollView.Movement.Unrestricted);
        using (SceneBuild.Begin())
            new SceneObject("item2", s.Panel.Transform).AddComponent<UIDragScrollViewDouble>().scrollViewHorizontal = wrong;
        Assert.Contains("[UIDragScrollViewDouble] scrollViewHorizontal movement error : Unrestricted", log.Errors);
    }

    [Fact]
    public void ScrollPanelFitsItsClipToTheScreenAndReturnsToItsStart()
    {
        using var s = new UITestScene(1080, 2340);
        UIScrollView v = View(s, "list", UIScrollView.Movement.Vertical);
        v.panel.SetRect(0, 10, 900, 1600);
        UIScrollPanel sp;
        using (SceneBuild.Begin())
        {
            sp = s.Add<UIScrollPanel>("sp");
            sp.m_goScrollPanel = v.panel;
            sp.m_goScrollView = v;
        }
        sp.InitRange();
        // The clip keeps its centre and width while its height grows from 1600 to the screen's
        // 2340. The panel offset is half the growth: (2340 - 1600) / 2 = 370.
        Assert.Equal(new Vector4(0, 10, 900, 2340), v.panel.baseClipRegion);
        Assert.Equal(new Vector3(0, 370, 0), sp.m_panelPosDiff);
        // The 55 units stand for a player's scroll; ResetPosition has to drop them and return to
        // the 370 offset, not to zero.
        v.MoveRelative(new Vector3(0, 55, 0));
        sp.ResetPosition();
        Assert.Equal((new Vector3(0, 370, 0), Vector3.Zero), (v.Transform.LocalPosition, sp.panelPosMove));
    }

    [Fact]
    public void VerticalListHelpersAnswerFromTheMarkersAndTheSpring()
    {
        using var s = new UITestScene();
        using var log = new LogCapture();
        UIScrollView v = View(s, "list", UIScrollView.Movement.Vertical);
        v.panel.depth = 4;
        v.panel.SetRect(0, 0, 600, 1000);
        UIPanel back = s.Add<UIPanel>("back", s.Root.Transform);
        // Equal depths are chosen on purpose, since the check logs an error for a back panel that
        // is level with the scroll panel, not just for one above it.
        back.depth = 4;
        UIWidget bottom = s.Add<UIWidget>("bottom", v.Transform);
        bottom.height = 120;
        UIScrollVertical sv;
        using (SceneBuild.Begin())
        {
            sv = s.Add<UIScrollVertical>("sv");
            sv.m_goBackPanel = back;
            sv.m_goScrollPanel = v.panel;
            sv.m_goScrollView = v;
            sv.m_goBgBottomForScroll = bottom.SceneObject;
        }
        Assert.Contains("[UIScrollVerticla] m_goBackPanel.depth >= m_goScrollPanel.depth(4/4)", log.Errors);
        Assert.Equal(1000f, sv.GetScrollRangeHeight());
        // The 120-high bottom marker counts towards the content: 900 + 120 = 1020 overflows the
        // 1000 range and can scroll, while 850 + 120 = 970 fits and can't.
        Assert.True(sv.IsEnableScroll(900));
        Assert.False(sv.IsEnableScroll(850));
        // Shrinking the widget afterwards must not change the answer, because the marker height
        // was taken earlier and is kept at 120.
        bottom.height = 96;
        Assert.Equal(120f, sv.bottomHeightForScroll);

        // The position goes in as a world point. Only its height reaches the marker: local y
        // becomes -1500, while the x of 30 is dropped.
        sv.UpdateBottomPos(v.Transform.TransformPoint(new Vector3(30, -1500, 0)));
        Assert.Equal((0f, -1500f), (bottom.Transform.LocalPosition.X, MathF.Round(bottom.Transform.LocalPosition.Y, 2)));
        // The scroll needed to show the end is 1500 + 120 - 1000 = 620, which again uses the kept
        // height of 120 and not 96.
        Assert.Equal(620f, sv.GetPosMoveToBottom().Y, 0.01f);

        // The move is a spring that runs over frames, so the list counts as moving until the host
        // has stepped far enough. It settles at y = -1, not 0.
        sv.MoveToTopForPopup();
        Assert.True(sv.IsMoving());
        s.Host.StepSeconds(1f);
        Assert.False(sv.IsMoving());
        Assert.Equal(-1f, v.Transform.LocalPosition.Y, 0.01f);
        // One depth sets both panels: the back panel gets 20 and the scroll panel 21, which keeps
        // the order that the depth check asks for.
        sv.SetPanelDepth(20);
        Assert.Equal((20, 21), (back.depth, v.panel.depth));
    }

    [Theory]
    [InlineData("ab[ff0000]cd[-]ef", 3, "ab[ff0000]c[-][00000000]def[-]", 3)]
    [InlineData("ab[ff0000]cd[-]ef", 4, "ab[ff0000]cd[-][00000000]ef[-]", 4)]
    [InlineData("ab[ff0000]cd[-]ef", 100, "ab[ff0000]cd[-]ef[00000000][-]", 6)]
    [InlineData("ab[ff0000]cd[-]ef", 0, "[00000000]abcdef[-]", 0)]
    [InlineData("a b\\ncd", 3, "a b\\nc[00000000]d[-]", 3)]
    [InlineData("[00ff00]hello[-]", 2, "[00ff00]he[-][00000000]llo[-]", 2)]
    [InlineData("x[ff0000]a[00ff00]b[-]c[-]y", 2, "x[ff0000]a[-][00000000]bcy[-]", 2)]
    [InlineData("x[ff0000]a[00ff00]b[-]c[-]y", 3, "x[ff0000]a[00ff00]b[-][-][00000000]cy[-]", 3)]
    public void TypewriterShowsTheTypedPartAndHidesTheRest(string text, int length, string expected, int pos)
    {
        // The typed part keeps its tags and has its open colours closed, then [00000000] hides the
        // rest, whose own tags are stripped so that none can make it visible again. Spaces and the
        // two-character \n don't use up the count: "a b\ncd" cut at 3 shows a, b and c. A length
        // past the end reports the real count, 6 for "abcdef".
        TextSubStringAlpha.GetText(text, length, out string value, out int valuePos);
        Assert.Equal((expected, pos), (value, valuePos));
    }

    // Texts the tree refuses (logged) still type out, cut by a plain scan.
    [Theory]
    [InlineData("ab[ff0000]cd", 3, "ab[ff0000]c[-][00000000]d[-]", 3)]
    [InlineData("[ff0000]Tap[-] the block", 3, "[ff0000]Tap[-][00000000] the block[-]", 3)]
    [InlineData("[ff0000]Tap[-] the block", 50, "[ff0000]Tap[-] the block[00000000][-]", 11)]
    [InlineData("ab[", 1, "a[00000000]b[[-]", 1)]
    public void MalformedMarkupIsLoggedAndStillTypesOut(string text, int length, string expected, int pos)
    {
        using var log = new LogCapture();
        Assert.Null(TextSubString.CreateTextTag(text));
        Assert.Contains("[TextSubString] Error Text:" + text, log.Errors);
        // In the fallback the hidden part keeps stray brackets as text, so "ab[" cut at 1 hides
        // "b[". Length 50 on the Tap text reports 11, its letters without the spaces.
        TextSubStringAlpha.GetText(text, length, out string value, out int valuePos);
        Assert.Equal((expected, pos), (value, valuePos));
    }

    [Fact]
    public void ZeroCharactersGiveNothingAndTheTreeDescribesItself()
    {
        TextSubString node = TextSubString.CreateTextTag("ab[ff0000]cd[-]ef")!;
        // The plain tree returns an empty string for zero characters, whereas TextSubStringAlpha
        // returns the whole text hidden.
        node.GetText(0, out string v, out int n);
        Assert.Equal(("", 0), (v, n));
        Assert.Equal("Tag:'', message[2]:{ 'ab', 'ef', }, subText[1]:{ 'Tag:'[ff0000]', message[1]:{ 'cd', }, subText[0]:{ }', }", node.ToString());
    }

    [Fact]
    public void TypedTextLaysOutLikeTheWholeTextAndShowsOnlyTheTypedRuns()
    {
        using var s = new UITestScene();
        UILabel l = s.Add<UILabel>("bubble");
        l.overflowMethod = UILabel.Overflow.ResizeHeight;
        l.width = 300;
        const string text = "Tap [ffcc00]two or more[-] blocks of the same colour to clear them";
        l.text = text;
        // Measured with the whole text first, because the hidden remainder must take the same room
        // and keep the bubble from growing or rewrapping while it types.
        Vector2 full = l.printedSize;
        TextSubStringAlpha.GetText(text, 5, out string typed, out _);
        l.text = typed;
        Assert.Equal(full, l.printedSize);
        // Joins the text runs the frame really draws. Five counted letters plus one free space
        // give "Tap tw", and the hidden run must add nothing.
        string shown = string.Concat(s.Frame().Where(c => c.Op == DrawOp.Text).Select(c => c.Text!.Substring(c.TextStart, c.TextLength)));
        Assert.Equal("Tap tw", shown);
    }
}
