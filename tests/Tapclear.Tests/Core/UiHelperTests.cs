/*
 * Checks small UI helpers: delegates built from a method name, the binder that connects a screen's
 * fields and handlers to its scene objects, and the Help functions for animators, labels, colours
 * and PNG files. The test framework creates the class anew for each test, so each one runs in its
 * own HeadlessHost, which is disposed afterwards. Target and Screen are minimal components that
 * record what was called on them, and the tests compare these records.
 */
using SkiaSharp;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tests.Core;

public sealed class UiHelperTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    public sealed class Target : Component
    {
        public string? got;

        /// <summary>
        /// Private on purpose of the test: the delegate finds the method by name and must reach
        /// non-public ones too.
        /// </summary>
        private void Take(int count, string text) => got = text + count;
    }

    public sealed class Screen : VekoBinder
    {
        /// <summary>
        /// Filled by the binder, which matches the field's name with that of the child object. The
        /// initial null is there because no code assigns it.
        /// </summary>
        public UIButton? m_goBtnOk = null;
        public readonly List<string> calls = new();

        /// <summary>
        /// Records whether the button was already bound, since InitUI has to be able to use the
        /// fields.
        /// </summary>
        protected override void InitUI() => calls.Add("InitUI:" + (m_goBtnOk != null));
        protected override void SetUI() => calls.Add("SetUI");
        protected override void HideUI() => calls.Add("HideUI");
    }

    [Fact]
    public void CreateEventDelegateCallsTheNamedMethodWithItsArguments()
    {
        Target target = new SceneObject("T").AddComponent<Target>();
        EventDelegate d = AssitUtil.CreateEventDelegate(target, "Take", 3, "x");
        Assert.True(d.Execute());
        Assert.Equal("x3", target.got);
    }

    [Fact]
    public void VekoBinderRoutesButtonsAndInputsToItsHandlers()
    {
        var root = new SceneObject("Screen");
        Screen screen;
        UIButton button;
        UIInput input;
        bool oldBindingRan = false;
        // The screen is added before its children exist. The scope delays its start until they do;
        // otherwise there would be nothing to bind.
        using (SceneBuild.Begin())
        {
            screen = root.AddComponent<Screen>();
            button = new SceneObject("m_goBtnOk", root.Transform).AddComponent<UIButton>();
            // A handler set up beforehand must be replaced by the binder's own, so this one may
            // not run.
            button.onClick.Add(new EventDelegate(() => oldBindingRan = true));
            // No field of Screen has this name, yet the input's events are still routed.
            input = new SceneObject("m_goInName", root.Transform).AddComponent<UIInput>();
        }
        Assert.Same(button, screen.m_goBtnOk);

        using var log = new LogCapture();
        button.OnClick();
        input.value = "kim";
        input.Submit();
        Assert.False(oldBindingRan);
        // Setting the value raises the change event by itself, before Submit raises its own; the
        // list checks both content and order.
        Assert.Equal(["OnClick_Button : m_goBtnOk", "OnChange_Input : m_goInName", "OnSubmit_Input : m_goInName"],
            log.Lines.Where(l => l.Type == LogType.Log).Select(l => l.Text));

        root.SetActive(false);
        root.SetActive(true);
        // InitUI runs once, while SetUI runs each time the screen is shown and HideUI when it is
        // hidden.
        Assert.Equal(["InitUI:True", "SetUI", "HideUI", "SetUI"], screen.calls);
    }

    [Fact]
    public void AnimatorPlaysUntilItsStateReachesTheEnd()
    {
        Animator animator = new SceneObject("Ani").AddComponent<Animator>();
        Assert.False(Help.IsAnimatorPlaying(animator));
        animator.AddState("Open", new AnimationClip("Open", 0.5f));
        animator.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));

        animator.Play("Open");
        Assert.True(Help.IsAnimatorPlaying(animator));
        Assert.True(Help.IsAnimatorPlaying(animator, "Open"));
        Assert.False(Help.IsAnimatorPlaying(animator, "Idle"));
        animator.Advance(0.49f);
        Assert.True(Help.IsAnimatorPlaying(animator, "Open"));
        // The total is now exactly the clip's 0.5 s, and reaching the end already counts as
        // finished.
        animator.Advance(0.01f);
        Assert.False(Help.IsAnimatorPlaying(animator));

        animator.Play("Idle");
        // A looping state counts as finished too once its first pass is over: 1.5 s is past the
        // clip's 1 s.
        animator.Advance(1.5f);
        Assert.False(Help.IsAnimatorPlaying(animator, "Idle"));
    }

    [Theory]
    [InlineData("one", 1)]
    [InlineData("one\ntwo", 2)]
    [InlineData("one\ntwo\nthree", 3)]
    public void LabelLineCountIsThePrintedLines(string text, int lines)
    {
        UILabel label = new SceneObject("Lb").AddComponent<UILabel>();
        label.fontSize = 40;
        // The label grows with its text, so lines come from the line breaks alone and not from
        // wrapping.
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.text = text;
        Assert.Equal(lines, Help.IsLabelLineCount(label));
    }

    /// <summary>
    /// Each channel is multiplied by 255, truncated and written in hex without a leading zero, so
    /// the length varies. 0.5 gives 127.5 and thus 7F, 0 gives a single 0, and 0.0627 gives 15.99
    /// and thus F.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, "FF7F0FF")]
    [InlineData(0f, 0f, 0f, 0f, "0000")]
    [InlineData(0.0627f, 1f, 0.999f, 0.5f, "FFFFE7F")]
    public void ColorTo16BitString(float r, float g, float b, float a, string expected) =>
        Assert.Equal(expected, Help.GetColorTo16BitString(new Color(r, g, b, a)));

    [Fact]
    public void SetAlphaKeepsTheColour()
    {
        UISprite sprite = new SceneObject("Sp").AddComponent<UISprite>();
        sprite.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        sprite.SetAlpha(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), sprite.color);
    }

    [Fact]
    public void LoadPNGDecodesAFileAndIsNullOtherwise()
    {
        // The random name keeps parallel or repeated runs from meeting in the same directory.
        string dir = Path.Combine(Path.GetTempPath(), "tapclear-png-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string png = Path.Combine(dir, "pic.png");
            using (var bitmap = new SKBitmap(new SKImageInfo(2, 1, SKColorType.Rgba8888, SKAlphaType.Premul)))
            {
                bitmap.SetPixel(0, 0, new SKColor(255, 0, 0, 255));
                bitmap.SetPixel(1, 0, new SKColor(0, 0, 255, 255));
                using SKData data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
                File.WriteAllBytes(png, data.ToArray());
            }
            string bad = Path.Combine(dir, "bad.png");
            File.WriteAllText(bad, "not an image");

            EngineTexture? tex = Help.LoadPNG(png);
            Assert.NotNull(tex);
            Assert.Equal((2, 1), (tex.Width, tex.Height));
            // Four bytes per pixel in the order red, green, blue, alpha: first the red pixel, then
            // the blue one. Both are opaque, so premultiplied alpha does not alter their values.
            Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, tex.Pixels);

            Assert.Null(Help.LoadPNG(Path.Combine(dir, "none.png")));
            // Capturing starts after the call for the missing file, so the single error belongs to
            // the undecodable one.
            using var log = new LogCapture();
            Assert.Null(Help.LoadPNG(bad));
            Assert.Single(log.Errors);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
