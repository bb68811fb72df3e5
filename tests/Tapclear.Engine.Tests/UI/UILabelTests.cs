/*
 * Checks how labels turn text into draw commands: colour markup, escaping, line breaking,
 * measuring, shrinking, clamping and effects. Each test sets up a UILabel in its own UITestScene
 * and then reads the label's computed properties, the text commands of a frame, or both. A command
 * names a stretch of a string by start and length, so the tests cut out that part to see what is
 * shown. Expected widths come from the shared StbTextMeasurer rather than fixed numbers.
 */
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tests.Support;

namespace Tapclear.Engine.Tests.UI;

public class UILabelTests
{
    /// <summary>
    /// Turns each text command into its visible part and its colour as eight hex digits, red to
    /// alpha, in draw order.
    /// </summary>
    private static (string text, string color)[] Runs(DrawCommand[] cmds) =>
        cmds.Where(c => c.Op == DrawOp.Text)
            .Select(c => (c.Text!.Substring(c.TextStart, c.TextLength), $"{c.Color.R:x2}{c.Color.G:x2}{c.Color.B:x2}{c.Color.A:x2}"))
            .ToArray();

    /// <summary>
    /// Colours nest: a tag opens one and [-] returns to the one before, so after b in the second
    /// case c is red again and d is white. Eight digits set the alpha too, while six keep the
    /// current one. A [-] with nothing open vanishes, other brackets stay as text, a run of zero
    /// alpha gives no command, and [[] shows a single bracket.
    /// </summary>
    public static TheoryData<string, string[]> MarkupCases => new()
    {
        { "ab[ff0000]cd[-]ef", ["ab=ffffffff", "cd=ff0000ff", "ef=ffffffff"] },
        { "[ff0000]a[00ff00]b[-]c[-]d", ["a=ff0000ff", "b=00ff00ff", "c=ff0000ff", "d=ffffffff"] },
        { "[00ff0080]half[-] [0000ff]keeps[-]", ["half=00ff0080", " =ffffffff", "keeps=0000ffff"] },
        { "[00ff0080][0000ff]inherits alpha[-][-]", ["inherits alpha=0000ff80"] },
        { "[b]not a tag[-] [12345]", ["[b]not a tag [12345]=ffffffff"] },
        { "shown[00000000]hidden[-]", ["shown=ffffffff"] },
        { "[[]ff0000]typed", ["[ff0000]typed=ffffffff"] },
    };

    [Theory]
    [MemberData(nameof(MarkupCases))]
    public void MarkupColoursRuns(string text, string[] expected)
    {
        using var s = new UITestScene();
        UILabel l = s.Add<UILabel>("l");
        l.text = text;
        Assert.Equal(expected, Runs(s.Frame()).Select(r => r.text + "=" + r.color).ToArray());
    }

    /// <summary>
    /// The inputs hold a colour tag, a backslash followed by n, and an already escaped bracket.
    /// After Escape none of them may act as markup or start a new line.
    /// </summary>
    [Theory]
    [InlineData("[ff0000]red[-]")]
    [InlineData("a\\nb [00ff00]")]
    [InlineData("[[]x] \\[-]")]
    public void EscapedTextIsShownExactlyAsTyped(string typed)
    {
        using var s = new UITestScene();
        UILabel l = s.Add<UILabel>("l");
        // The name before it keeps its markup, which shows that only the escaped part is taken
        // literally.
        l.text = "[ffcc00]Bob[-]: " + UILabel.Escape(typed);
        (string text, string color)[] runs = Runs(s.Frame());
        Assert.Equal(("Bob", "ffcc00ff"), runs[0]);
        // The remaining runs are joined first, so the text may be split into several commands as
        // long as nothing is lost or added.
        Assert.Equal(": " + typed, string.Concat(runs.Skip(1).Select(r => r.text)));
        Assert.All(runs.Skip(1), r => Assert.Equal("ffffffff", r.color));
        Assert.Equal(1, l.lineCount);
    }

    /// <summary>
    /// Covers spaced scripts, scripts that can break between characters, and one word too long for
    /// its line, which has to be cut.
    /// </summary>
    public static TheoryData<string, int> WrapCases => new()
    {
        { "The quick brown fox jumps over the lazy dog again and again", 260 },
        { "Привет, это длинная строка для проверки переноса слов", 300 },
        { "이것은 줄 바꿈을 확인하기 위한 긴 한국어 문장입니다", 260 },
        { "これは改行を確認するための長い日本語の文章です", 250 },
        { "Averyveryverylongwordthatcannotbreakanywhere", 200 },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void WrappedLinesFitTheWidthAndKeepEveryCharacter(string text, int width)
    {
        using var s = new UITestScene();
        UILabel l = s.Add<UILabel>("l");
        l.overflowMethod = UILabel.Overflow.ResizeHeight;
        l.width = width;
        l.fontSize = 32;
        l.text = text;
        DrawCommand[] texts = s.Frame().Where(c => c.Op == DrawOp.Text).ToArray();
        // Without a real break the checks below would prove nothing. The texts have no markup, so
        // each line is one command.
        Assert.True(texts.Length > 1);
        ITextMeasurer m = StbTextMeasurer.Shared;
        foreach (DrawCommand c in texts)
            Assert.True(m.MeasureWidth(c.Text.AsSpan(c.TextStart, c.TextLength), 32) <= width + 0.01f);
        string joined = string.Concat(texts.Select(c => c.Text!.Substring(c.TextStart, c.TextLength)));
        // Spaces may disappear where a line breaks, so both sides are compared without them.
        Assert.Equal(text.Replace(" ", ""), joined.Replace(" ", ""));
        // Without extra spacing a line is as high as the font size, so three lines at 32 make a
        // label 96 high.
        float lh = 32f;
        Assert.Equal(texts.Length, l.lineCount);
        // Callers count lines as the printed height over the font size.
        Assert.Equal(l.lineCount, (int)MathF.Ceiling(l.printedSize.Y / l.fontSize));
        Assert.Equal((int)MathF.Ceiling(texts.Length * lh), l.height);
        // Lines stack downwards by one line height.
        Assert.Equal(lh, texts[1].Position.Y - texts[0].Position.Y, 3);
    }

    // The width ends just after the word before the mark, so a break at the space would leave the mark alone.
    [Theory]
    [InlineData("Gagne un niveau pour lancer une série !", "Gagne un niveau pour lancer une série")]
    [InlineData("Veux-tu vraiment quitter ce niveau ?", "Veux-tu vraiment quitter ce niveau")]
    [InlineData("Temps restant : 5 minutes", "Temps restant")]
    public void AClosingMarkAfterASpaceNeverStartsALine(string text, string before)
    {
        using var s = new UITestScene();
        UILabel l = s.Add<UILabel>("l");
        l.overflowMethod = UILabel.Overflow.ResizeHeight;
        l.fontSize = 32;
        // The 2 spare units let the words before the mark fit for certain but leave no room for a
        // space and the mark. The break has to come earlier, so that the mark keeps a word in
        // front of it.
        l.width = (int)MathF.Ceiling(StbTextMeasurer.Shared.MeasureWidth(before, 32)) + 2;
        l.text = text;
        string[] lines = s.Frame().Where(c => c.Op == DrawOp.Text).Select(c => c.Text!.Substring(c.TextStart, c.TextLength)).ToArray();
        Assert.True(lines.Length > 1);
        Assert.All(lines, line => Assert.False(line.Length > 0 && UITextLayout.IsNoLineStart(line[0]), "a line starts with \"" + line + "\""));
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
    }

    /// <summary>
    /// Tags take no room: the label is as wide as "Hello World" measured in one piece, rounded up
    /// to a whole unit.
    /// </summary>
    [Fact]
    public void PrintedSizeAndPlacementFollowTheMeasurer()
    {
        using var s = new UITestScene();
        UILabel l = s.Add<UILabel>("l");
        l.fontSize = 40;
        l.text = "Hello [ff0000]World[-]";
        l.rawPivot = UIWidget.Pivot.Left;
        ITextMeasurer m = StbTextMeasurer.Shared;
        float w = m.MeasureWidth("Hello World", 40);
        Assert.Equal(w, l.printedSize.X, 3);
        Assert.Equal(40f, l.printedSize.Y, 3);
        Assert.Equal((int)MathF.Ceiling(w), l.width);
        DrawCommand[] texts = s.Frame().Where(c => c.Op == DrawOp.Text).ToArray();
        Assert.Equal(540f, texts[0].Position.X, 3);
        // The second run starts where the first ends, including the space that belongs to the
        // first.
        Assert.Equal(540f + m.MeasureWidth("Hello ", 40), texts[1].Position.X, 3);
        // A left pivot centres the label vertically, so the text's y is its top edge, half the
        // height above 960.
        Assert.Equal(960f - l.height * 0.5f, texts[0].Position.Y, 3);
    }

    /// <summary>
    /// The size is worked out from fontSize for each text, so a short text returns to 40 after a
    /// long one has forced it down.
    /// </summary>
    [Fact]
    public void ShrinkContentLowersTheFontUntilTheTextFits()
    {
        using var s = new UITestScene();
        UILabel l = s.Add<UILabel>("l");
        l.overflowMethod = UILabel.Overflow.ShrinkContent;
        l.SetDimensions(300, 80);
        l.fontSize = 40;
        l.text = "A caption far too long for its little box";
        Assert.True(l.finalFontSize < 40);
        Assert.True(l.printedSize.X <= 300 && l.printedSize.Y <= 80);
        l.text = "Short";
        Assert.Equal(40, l.finalFontSize);
    }

    // Box sizes of the options popup's wide buttons and of the shop's pack badge.
    public static TheoryData<string, int, int, int> LongWordCases => new()
    {
        { "Datenschutzerklärung", 340, 90, 44 },
        { "Nutzungsbedingungen", 340, 90, 44 },
        { "ПОПУЛЯРНО", 150, 60, 38 },
        { "Politica di riservatezza dei dati", 340, 90, 44 },
    };

    /// <summary>
    /// Some of these words are too wide for the box at the wanted size. The font has to shrink
    /// until whole words fit, instead of cutting a word to stay large.
    /// </summary>
    [Theory]
    [MemberData(nameof(LongWordCases))]
    public void ShrinkContentTakesASmallerFontBeforeItCutsAWord(string text, int w, int h, int size)
    {
        using var s = new UITestScene();
        UILabel l = s.Add<UILabel>("l");
        l.overflowMethod = UILabel.Overflow.ShrinkContent;
        l.SetDimensions(w, h);
        l.fontSize = size;
        l.text = text;
        string[] lines = s.Frame().Where(c => c.Op == DrawOp.Text)
            .Select(c => c.Text!.Substring(c.TextStart, c.TextLength).Trim()).ToArray();
        string[] words = text.Split(' ');
        // A cut word would leave a piece that is not among the words of the text, and so fail
        // here.
        Assert.All(lines, line => Assert.All(line.Split(' '), word => Assert.Contains(word, words)));
        Assert.True(l.printedSize.X <= w && l.printedSize.Y <= h);
    }

    /// <summary>
    /// This text has no spaces, yet it may break between characters. Two lines of 44 are 88 high
    /// and fit the box of 90, so there is no need to shrink.
    /// </summary>
    [Fact]
    public void ShrinkContentStillBreaksWideScriptsBetweenCharactersAtFullSize()
    {
        using var s = new UITestScene();
        UILabel l = s.Add<UILabel>("l");
        l.overflowMethod = UILabel.Overflow.ShrinkContent;
        l.SetDimensions(340, 90);
        l.fontSize = 44;
        l.text = "プライバシーポリシー";
        Assert.Equal(2, l.lineCount);
        Assert.Equal(44, l.finalFontSize);
    }

    [Fact]
    public void ClampAndLineLimitDropTheLinesThatDoNotFit()
    {
        using var s = new UITestScene();
        UILabel l = s.Add<UILabel>("l");
        l.overflowMethod = UILabel.Overflow.ClampContent;
        l.fontSize = 30;
        l.SetDimensions(200, 1000);
        // The box is 1000 high, so here only the line limit can drop lines.
        l.maxLineCount = 2;
        l.text = "one two three four five six seven eight nine ten";
        Assert.Equal(2, l.lineCount);
        // Zero lifts the limit, and the height alone decides from here on.
        l.maxLineCount = 0;
        l.spacingY = 4;
        // Spacing counts only between lines: three lines and two gaps need 98 of the 99 units,
        // while a fourth line would need 132.
        l.height = 30 * 3 + 4 * 2 + 1;
        Assert.Equal(3, l.lineCount);
    }

    /// <summary>
    /// An effect's alpha is multiplied by that of its run: the outline colour is opaque, so it
    /// stays 255 on "ab" and drops to 128 (hex 80) on "cd".
    /// </summary>
    [Fact]
    public void OutlineAndShadowFadeWithTheText()
    {
        using var s = new UITestScene();
        UILabel l = s.Add<UILabel>("l");
        l.effectStyle = UILabel.Effect.Outline;
        l.effectColor = new Color(0, 0, 1, 1);
        l.effectDistance = new Vector2(3, 3);
        l.text = "ab[ffffff80]cd[-]";
        DrawCommand[] t = s.Frame().Where(c => c.Op == DrawOp.Text).ToArray();
        Assert.Equal((3f, false, (byte)255), (t[0].OutlineWidth, t[0].ShadowOnly, t[0].OutlineColor.A));
        Assert.Equal(128, t[1].OutlineColor.A);
        // Shadow and outline share the same command, and ShadowOnly tells them apart.
        l.effectStyle = UILabel.Effect.Shadow;
        Assert.True(s.Frame().First(c => c.Op == DrawOp.Text).ShadowOnly);
    }
}
