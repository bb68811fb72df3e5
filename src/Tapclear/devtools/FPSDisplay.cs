#if DEBUG
using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.DevTools;

/// <summary>
/// The frame-time display of debug builds: a smoothed frame time and the frame rate in the upper left corner, over
/// everything, while the developer switch <see cref="Const.isShowFPS"/> is on. The text is formatted only when the
/// shown numbers change, so a steady frame rate allocates nothing.
/// </summary>
public sealed class FPSDisplay : Component
{
    public float deltaTime;

    public UILabel? m_goText;
    public UISprite? m_goBox;

    private int m_shownTenthsMs = -1;
    private int m_shownFps = -1;

    /// <summary>Font size of the text: 2 % of the screen height.</summary>
    public static int FontSize(int screenHeight) => screenHeight * 2 / 100;

    /// <summary>The display's text for a frame time in seconds.</summary>
    public static string Format(float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", seconds * 1000f, 1f / seconds);

    protected override void Update() => Tick(GameClock.UnscaledDeltaTime);

    /// <summary>One frame of the display: the average takes the frame time in, and the text follows when it changed.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        deltaTime += (unscaledDeltaTime - deltaTime) * 0.1f;
        bool show = Const.Inst != null && Const.Inst.isShowFPS && deltaTime > 0f;
        if (m_goText == null)
            return;
        if (m_goText.SceneObject.ActiveSelf != show)
        {
            m_goText.SceneObject.SetActive(show);
            m_goBox?.SceneObject.SetActive(show);
        }
        if (!show)
            return;
        int tenths = (int)MathF.Round(deltaTime * 10000f);
        int fps = (int)MathF.Round(1f / deltaTime);
        if (tenths == m_shownTenthsMs && fps == m_shownFps)
            return;
        m_shownTenthsMs = tenths;
        m_shownFps = fps;
        string text = Format(deltaTime);
        m_goText.text = text;
        int size = m_goText.fontSize;
        m_goBox?.SetDimensions(Math.Max(2, text.Length * size / 2), size);
    }
}
#endif
