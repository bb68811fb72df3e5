/*
 * Draws a page with one block per language and checks that each block holds enough bright text.
 * The labels are built from the string tables on the graphics thread, two frames fill
 * EngineLoop.DrawList, and Capture renders that list and saves it as languages.png. Resource root,
 * measurer and scene are static, so the finally block puts them back after the capture, which
 * still needs the list.
 */
using Microsoft.Xna.Framework;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Xunit.Abstractions;
using Color = Tapclear.Engine.UI.Color;

namespace Tapclear.Desktop.Tests;

/// <summary>One label per language, drawn from the shipped string files through the label toolkit and the renderer.</summary>
[Collection(GraphicsCollection.Name)]
public sealed class LanguagePageTests
{
    /// <summary>
    /// The order must follow ExLocalization.Language_PlayerPrefs, which is indexed with the same i
    /// to head each block.
    /// </summary>
    private static readonly string[] Files =
        { "StringInfo_Eng", "StringInfo_Kor", "StringInfo_Ger", "StringInfo_Fre", "StringInfo_Spa", "StringInfo_Jap",
          "StringInfo_Rus", "StringInfo_Ita", "StringInfo_Por" };

    private const int BlockHeight = 210;
    /// <summary>
    /// Label positions run upwards from the centre of a page 1920 high, so its upper edge is at 960
    /// and the first block starts 10 below it.
    /// </summary>
    private const int Top = 960 - 10;

    private readonly GraphicsFixture m_gfx;
    private readonly ITestOutputHelper m_output;

    public LanguagePageTests(GraphicsFixture gfx, ITestOutputHelper output)
    {
        m_gfx = gfx;
        m_output = output;
    }

    [Fact]
    public void EveryLanguageDrawsItsLabel()
    {
        string before = ResourceStore.Root;
        Picture pic;
        try
        {
            m_gfx.Run(game =>
            {
                EngineLoop.ResetAll();
                ResourceStore.Root = RepoContent.Source;
                Screen.width = 1080;
                Screen.height = 1920;
                TextMetrics.Measurer = new FontTextMeasurer(game.Fonts!);
                var root = new SceneObject("UI Root");
                root.AddComponent<UIRoot>();
                var panel = new SceneObject("Panel", root.Transform).AddComponent<UIPanel>();
                for (int i = 0; i < Files.Length; i++)
                {
                    var table = new ResourceStringInfo();
                    table.Load(Files[i], false);
                    // A missing key is drawn as the key itself, so a gap in a table shows up in
                    // the saved picture.
                    string Text(string key) => table.Data.TryGetValue(key, out string? t) ? t : key;
                    // For i = 2 this is 950 - 420 = 530, which is pixel row 960 - 530 = 430.
                    float y = Top - i * BlockHeight;
                    Label(panel, "Name" + i, ExLocalization.Language_PlayerPrefs[i], 30, y, new Color(0.55f, 0.75f, 1f, 1f));
                    string body = Text("4003") + "\n" + ExLocalize.Format(Text("1203"), new object?[] { 5, "", "", "", "", "" })
                        + "  " + Text("3015") + " · " + Text("1502");
                    Label(panel, "Text" + i, body, 36, y - 40, Color.white);
                }
                EngineLoop.RunFrame(1f / 60f);
                EngineLoop.RunFrame(1f / 60f);
                return 0;
            });
            // Called outside Run, since Capture queues its own work on the graphics thread.
            pic = m_gfx.Capture(EngineLoop.DrawList, 1080, 1920, "languages.png");
        }
        finally
        {
            m_gfx.Run(_ =>
            {
                EngineLoop.ResetAll();
                ResourceStore.Root = before;
                TextMetrics.Measurer = null;
                return 0;
            });
        }

        m_output.WriteLine("saved " + pic.Path);
        for (int i = 0; i < Files.Length; i++)
        {
            // Turns the block into pixel rows, which count downwards, and skips the 40 rows of the
            // name line. For i = 2 it covers rows 470 to 629, ending before the next name at 640.
            var block = new Rectangle(0, 10 + i * BlockHeight + 40, 1080, BlockHeight - 50);
            // Counts near-white pixels. The name's colour has a red of about 140, so it could not
            // pass for the body text.
            Assert.True(pic.Count(block, c => c.R > 200 && c.G > 200 && c.B > 200) > 2000, Files[i] + " text drawn");
        }
    }

    private static void Label(UIPanel panel, string name, string text, int size, float y, Color color)
    {
        UILabel label = new SceneObject(name, panel.Transform).AddComponent<UILabel>();
        label.pivot = UIWidget.Pivot.TopLeft;
        // The width is fixed and the height grows with the text, so long lines wrap downwards from
        // the top-left pivot.
        label.overflowMethod = UILabel.Overflow.ResizeHeight;
        label.width = 1000;
        label.fontSize = size;
        label.color = color;
        label.text = text;
        // With the pivot at the left, -500 and a width of 1000 centre the label on the 1080 wide
        // page.
        label.Transform.LocalPosition = new System.Numerics.Vector3(-500f, y, 0f);
    }
}
