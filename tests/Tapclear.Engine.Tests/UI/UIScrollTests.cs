/*
 * Drives the scroll view, its paging, its scroll bar and the text input, then checks where the
 * panel ends up or what the label shows. Each test builds its own UITestScene and disposes it on
 * leaving. Pointer and text events only wait in the EngineInput queue until frames run, so each
 * batch is followed by Frame or StepSeconds before anything is asserted. Scrolling moves the panel
 * itself, with the content as its children, so most checks read the panel's local position.
 */
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tests.Support;

namespace Tapclear.Engine.Tests.UI;

public class UIScrollTests
{
    /// <summary>A vertical list: a 400 x 500 clip region and <paramref name="rows"/> rows of 100 from y = 250 down.</summary>
    private static UIScrollView VerticalList(UITestScene s, int rows, out UIPanel panel)
    {
        panel = s.Add<UIPanel>("list", s.Root.Transform);
        panel.depth = 1;
        panel.clipping = UIPanel.Clipping.SoftClip;
        panel.SetRect(0, 0, 400, 500);
        UIScrollView view = panel.SceneObject.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        for (int i = 0; i < rows; i++)
        {
            UISprite row = s.Sprite("row" + i, 400, 100, 0, panel.Transform);
            // With a top pivot the row's y is its upper edge: row 0 spans 250 to 150, flush with
            // the top of the clip, and row 2 spans 50 to -50, under the screen centre where the
            // drag test presses.
            row.rawPivot = UIWidget.Pivot.Top;
            row.Transform.LocalPosition = new Vector3(0, 250 - 100 * i, 0);
            row.SceneObject.AddComponent<BoxCollider>();
            row.autoResizeBoxCollider = true;
            // Sizes the collider to the sprite now, without waiting for a frame; a press has to
            // hit it before UIDragScrollView can pass the drag on.
            row.ResizeCollider();
            row.SceneObject.AddComponent<UIDragScrollView>();
        }
        return view;
    }

    /// <summary>
    /// Ten rows of 100 in a clip 500 high leave 500 hidden, so the panel travels 500 times the
    /// amount: 0.5 gives 250.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 500f)]
    [InlineData(0.5f, 250f)]
    public void DragAmountShowsTheTopOrTheBottom(float amount, float panelY)
    {
        using var s = new UITestScene();
        UIScrollView view = VerticalList(s, 10, out UIPanel panel);
        view.SetDragAmount(0f, amount, false);
        Assert.Equal(panelY, panel.Transform.LocalPosition.Y, 0.01f);
        // The clip offset cancels the panel's move, which keeps the window still on screen while
        // the rows slide through it.
        Assert.Equal(-panelY, panel.clipOffset.Y, 0.01f);
    }

    [Fact]
    public void DraggingMovesTheRowsAndPastTheEndSpringsBack()
    {
        using var s = new UITestScene();
        UIScrollView view = VerticalList(s, 10, out UIPanel panel);
        s.Frame();
        // Finger up by 200 pixels: the content follows upwards.
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Press, new Vector2(540, 960)));
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Move, new Vector2(540, 860)));
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Move, new Vector2(540, 760)));
        s.Frame();
        Assert.True(view.isDragging);
        // Screen y grows downwards, so going from 960 to 760 is upwards and adds 200 to the
        // panel's y, one unit per pixel.
        Assert.Equal(200f, panel.Transform.LocalPosition.Y, 0.01f);
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Release, new Vector2(540, 760)));
        s.Host.StepSeconds(2f);
        Assert.False(view.isDragging);
        // The view may glide on after the release, so only a range is certain: no lower than where
        // the finger left it, and no further than 500, where the last row meets the bottom of the
        // clip.
        Assert.InRange(panel.Transform.LocalPosition.Y, 200f, 500f);

        // Pulled down past the top it comes back to the top.
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Press, new Vector2(540, 960)));
        // The pull of 740 pixels is longer than the 500 at most that the panel can have left to
        // the top.
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Move, new Vector2(540, 1700)));
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Release, new Vector2(540, 1700)));
        s.Host.StepSeconds(3f);
        Assert.Equal(0f, panel.Transform.LocalPosition.Y, 0.5f);
    }

    [Fact]
    public void CentreOnChildPagesOnlyAfterALongEnoughSwipe()
    {
        using var s = new UITestScene();
        UIPanel panel = s.Add<UIPanel>("pages", s.Root.Transform);
        panel.clipping = UIPanel.Clipping.SoftClip;
        panel.SetRect(0, 0, 1080, 1920);
        UIScrollView view = panel.SceneObject.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Horizontal;
        UIGrid grid = s.Add<UIGrid>("grid", panel.Transform);
        grid.cellWidth = 1080;
        for (int i = 0; i < 3; i++)
        {
            UISprite page = s.Sprite("page" + i, 1080, 1920, 0, grid.Transform);
            page.SceneObject.AddComponent<BoxCollider>().size = new Vector3(1080, 1920, 1);
            page.SceneObject.AddComponent<UIDragScrollView>();
        }
        // Places the pages at x = 0, 1080 and 2160 right away; centring works from these
        // positions, so the layout comes first.
        grid.Reposition();
        Assert.Equal(2160f, grid.Transform.GetChild(2).LocalPosition.X);
        UICenterOnChild centre = grid.SceneObject.AddComponent<UICenterOnChild>();
        centre.nextPageThreshold = 540;
        string? centred = null;
        centre.onCenter = go => centred = go.Name;
        centre.CenterOn(grid.Transform.GetChild(0));
        s.Host.StepSeconds(2f);

        // Queues a whole swipe at once, then runs two seconds so the move to a page has ended on
        // return; a negative dx swipes left, towards later pages.
        void Swipe(float dx)
        {
            EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Press, new Vector2(540, 960)));
            EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Move, new Vector2(540 + dx, 960)));
            EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Release, new Vector2(540 + dx, 960)));
            s.Host.StepSeconds(2f);
        }

        // 300 stays under the threshold of 540 and the view returns to page 0; 600 passes it and
        // shows page 1 with the panel at -1080; 700 the other way leads back.
        Swipe(-300);
        Assert.Equal(("page0", 0f), (centred, MathF.Round(panel.Transform.LocalPosition.X)));
        Swipe(-600);
        Assert.Equal(("page1", -1080f), (centred, MathF.Round(panel.Transform.LocalPosition.X)));
        Swipe(700);
        Assert.Equal(("page0", 0f), (centred, MathF.Round(panel.Transform.LocalPosition.X)));
    }

    [Fact]
    public void AScrollBarValueMovesTheViewAndFollowsIt()
    {
        using var s = new UITestScene();
        UIPanel panel = s.Add<UIPanel>("pages", s.Root.Transform);
        panel.clipping = UIPanel.Clipping.SoftClip;
        panel.SetRect(0, 0, 1080, 1920);
        UIScrollView view = panel.SceneObject.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Horizontal;
        for (int i = 0; i < 5; i++)
            s.Sprite("page" + i, 1080, 1920, 0, panel.Transform).Transform.LocalPosition = new Vector3(1080 * i, 0, 0);
        UIScrollBar bar = s.Add<UIScrollBar>("bar", s.Root.Transform);
        bar.scrollView = view;
        view.horizontalScrollBar = bar;

        // Five pages make 5400 of content, 1080 shown and 4320 hidden, so 0.5 moves the panel by
        // 2160. One more page gives 3240 / 4320 = 0.75, and the bar size is 1080 / 5400 = 0.2. No
        // frame runs in between: each side has to update the other within the call.
        bar.value = 0.5f;
        Assert.Equal(-2160f, panel.Transform.LocalPosition.X, 0.01f);
        view.MoveRelative(new Vector3(-1080, 0, 0));
        Assert.Equal(0.75f, bar.value, 3);
        Assert.Equal(0.2f, bar.barSize, 3);
    }

    [Fact]
    public void InputTakesTypedTextWithinItsLimitAndShowsMarkupAsTyped()
    {
        using var s = new UITestScene();
        UISprite field = s.Sprite("field", 400, 80, 0);
        field.SceneObject.AddComponent<BoxCollider>().size = new Vector3(400, 80, 1);
        UIInput input = field.SceneObject.AddComponent<UIInput>();
        input.label = s.Add<UILabel>("label", field.Transform);
        input.characterLimit = 8;
        input.defaultText = "Nickname";
        string? submitted = null;
        // Reading the value inside the callback captures the text as it stood at the moment of
        // submitting.
        EventDelegate.Add(input.onSubmit, () => submitted = UIInput.current!.value);
        s.Frame();
        Assert.Equal("Nickname", input.label.text);

        s.Tap(new Vector2(540, 960));
        // Eight characters fit; the ninth is refused, then one is deleted.
        foreach (char c in "[ff00]abc\b\n")
            EngineInput.EnqueueText(c);
        s.Frame();
        // "[ff00]" takes six places, a and b fill the eight, c is refused, the backspace removes
        // b, and the newline submits without joining the text.
        Assert.Equal("[ff00]a", input.value);
        Assert.Equal("[ff00]a", submitted);
        // The bracketed part would read as a colour tag, yet it stays in the processed text; the
        // bar at the end is the caret.
        Assert.Equal("[ff00]a|", input.label.processedText);

        input.validation = UIInput.Validation.Integer;
        // Emptied first so the old text takes none of the eight places; the integer rule then
        // drops "a" and "." and keeps the leading minus.
        input.value = "";
        foreach (char c in "-1a2.3")
            EngineInput.EnqueueText(c);
        s.Frame();
        Assert.Equal("-123", input.value);
    }
}
