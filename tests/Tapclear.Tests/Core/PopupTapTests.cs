using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Tests.Frame;

public class PopupTapTests
{
    /// <summary>The notice popup in the lobby, its Ok button counting its clicks and the callback noting each result.</summary>
    private sealed class TapScript : IDisposable
    {
        public readonly FrameRig Rig = GameRig.Frame(FrameRig.StoreWithTermsAccepted());
        public readonly List<int> Results = new();
        public int clicks;
        public NoticePopup Popup = null!;
        public UIButton Ok = null!;

        public void Open()
        {
            Rig.Popups.AddNotice("129", Results.Add, false);
            if (Popup != null)
                return;
            Popup = (NoticePopup)Rig.Popups.GetPopup(PopupManager.PopupType.Notice)!;
            Ok = Popup.SceneObject.GetComponentsInChildren<UIButton>(true).Single(b => b.onClick.Any(d => d.methodName == nameof(Tapclear.Frame.Popup.OnClickedOk)));
            EventDelegate.Add(Ok.onClick, () => clicks++);
        }

        /// <summary>The button's centre in screen pixels; first checks that a touch there reaches the button.</summary>
        public Vector2 OkPixel()
        {
            Vector3 r = UIRoot.current!.Transform.InverseTransformPoint(Ok.Transform.Position);
            Vector2 size = UIRoot.GetVirtualScreenSize();
            var pixel = new Vector2(r.X + size.X / 2f, size.Y / 2f - r.Y);
            Assert.Same(Ok.SceneObject, UICamera.Raycast(pixel));
            return pixel;
        }

        /// <summary>Presses and releases at the Ok button, as often as asked, all within the next frame.</summary>
        public void TapOk(int times = 1)
        {
            Vector2 pixel = OkPixel();
            for (int i = 0; i < times; i++)
            {
                EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Press, pixel));
                EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Release, pixel));
            }
            Rig.Host.StepFrame();
        }

        public bool IsOpen => Rig.Popups.IsActivePopup(PopupManager.PopupType.Notice);

        public void Dispose() => Rig.Dispose();
    }

    private static TapScript InTheLobby()
    {
        var s = new TapScript();
        s.Rig.RunToLobbyOrTerms();
        s.Rig.Host.StepSeconds(0.3f);
        return s;
    }

    [Fact]
    public void TapsAndTheBackKeyDuringTheCloseDoNothingMore()
    {
        using TapScript s = InTheLobby();
        s.Open();
        s.Rig.Settle();

        s.TapOk(times: 2);
        Assert.True(s.Popup.isClosing);
        s.Rig.Host.StepFrames(2);
        s.TapOk();
        s.Rig.Host.StepSeconds(0.08f);
        EngineInput.EnqueueBackKey();
        s.Rig.Host.StepFrame();

        // The close animations take 0.15 s from the first tap; a close started again would still be playing.
        s.Rig.Host.StepSeconds(0.07f);
        Assert.False(s.IsOpen);
        s.Rig.Settle();
        Assert.Equal(1, s.clicks);
        Assert.Equal([(int)Popup.Return.Ok], s.Results);
        Assert.True(s.Rig.Popups.isPopupEmpty);
    }

    [Fact]
    public void ATapDuringTheOpeningDoesNothingAndTheButtonWorksOnceItHasOpened()
    {
        using TapScript s = InTheLobby();
        s.Open();
        s.Rig.Host.StepFrames(3);
        Assert.True(s.Popup.isInputLocked);

        s.TapOk();
        Assert.Equal(0, s.clicks);
        Assert.False(s.Popup.isClosing);
        s.Rig.Settle();
        Assert.True(s.IsOpen);
        Assert.Empty(s.Results);

        s.TapOk();
        s.Rig.Settle();
        Assert.Equal(1, s.clicks);
        Assert.Equal([(int)Popup.Return.Ok], s.Results);

        // The next opening locks and unlocks again.
        s.Open();
        s.Rig.Host.StepFrames(3);
        s.TapOk();
        Assert.Equal(1, s.clicks);
        s.Rig.Settle();
        s.TapOk();
        s.Rig.Settle();
        Assert.Equal(2, s.clicks);
        Assert.Equal([(int)Popup.Return.Ok, (int)Popup.Return.Ok], s.Results);
    }
}
