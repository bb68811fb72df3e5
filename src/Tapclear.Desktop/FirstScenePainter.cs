/*
 * Fills a draw list with a fixed title screen and keeps no changing state, so Paint can run again
 * for each rendered frame. Paint adds the panel, then hands the title and each line to AddCentred,
 * which measures the text and places it.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Engine;

namespace Tapclear.Desktop;

/// <summary>
/// The plain first screen shown until the UI toolkit draws the game: a coloured panel with the
/// title and one line in each of four scripts, centred with the text measurer.
/// </summary>
public static class FirstScenePainter
{
    public static readonly Color32 Background = new(24, 32, 64, 255);
    public static readonly Color32 PanelColor = new(236, 112, 56, 255);
    /// <summary>
    /// On a 1080-wide virtual screen this leaves 60 free on each side, and the panel reaches down
    /// from 520 to 1400.
    /// </summary>
    public static readonly RectF PanelRect = new(60, 520, 960, 880);
    public const int TitleSize = 132;
    public const int LineSize = 48;
    public const float TitleTop = 600;
    public const float FirstLineTop = 900;
    public const float LineStep = 110;

    public static readonly string[] Lines =
    {
        "Tap matching tiles to clear them!",
        "같은 색 타일을 눌러서 없애요!",
        "同じ色のタイルをタップして消そう！",
        "Нажимайте на плитки одного цвета!",
    };

    public const string Title = "Tapclear";

    public static void Paint(DrawList list, ITextMeasurer measurer)
    {
        list.ClearColor = Background;
        list.AddRect(PanelRect, PanelColor);
        float centre = list.VirtualWidth / 2f;
        AddCentred(list, measurer, Title, TitleSize, centre, TitleTop, Color32.White, 8f, new Color32(120, 40, 16, 255));
        // The four tops are 900, 1010, 1120 and 1230; a fifth line at 1340 would nearly touch the
        // panel's lower edge.
        for (int i = 0; i < Lines.Length; i++)
            AddCentred(list, measurer, Lines[i], LineSize, centre, FirstLineTop + i * LineStep, Color32.White, 0f, default);
    }

    private static void AddCentred(DrawList list, ITextMeasurer measurer, string text, int size, float centre, float top,
        Color32 color, float outline, Color32 outlineColor)
    {
        // Measured at the size it is drawn in, or the text would sit off centre: a width of 400
        // around 540 starts at 340.
        float width = measurer.MeasureWidth(text, size);
        list.AddText(text, 0, text.Length, size, new Vector2(centre - width / 2f, top), color,
            outlineWidth: outline, outlineColor: outlineColor);
    }
}
