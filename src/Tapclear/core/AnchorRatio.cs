using System.Globalization;
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>
/// Screen-shape interpolation shared by the anchors: r = screen height / width; the design ratio is
/// 16:9, the tablet ratio 4:3 and the tall phone 2436 x 1125.
/// </summary>
internal static class AnchorRatio
{
    public const float DesignRatio = 16f / 9f;
    /// <summary>4:3 minus 16:9 and 2436/1125 minus 16:9, each formed in single precision.</summary>
    public static readonly float TabletSpan = 4f / 3f - 16f / 9f;
    public static readonly float TallSpan = 2436f / 1125f - 16f / 9f;

    public static float ScreenRatio => (float)Screen.height / (float)Screen.width;

    public static float Percent(float span) => MathF.Min((ScreenRatio - DesignRatio) / span, 1f);

    /// <summary>Applies position, widget size, touch-box size and clip size for the percent.</summary>
    public static void Apply(Component c, float percent, Vector3 posFrom, Vector3 posTo, Vector2 sizeFrom, Vector2 sizeTo,
        bool skipPosition, bool skipWidget)
    {
        if (!skipPosition)
            c.Transform.LocalPosition = GetCurr(posFrom, posTo, percent);
        bool sizesEqual = sizeFrom == sizeTo;
        float w = GetCurr(sizeFrom.X, sizeTo.X, percent);
        float h = GetCurr(sizeFrom.Y, sizeTo.Y, percent);
        if (!skipWidget)
        {
            UIWidget? widget = c.SceneObject.GetComponent<UIWidget>();
            if (widget != null)
                widget.SetDimensions((int)w, (int)h);
        }
        if (sizesEqual)
            return;
        BoxCollider? box = c.SceneObject.GetComponent<BoxCollider>();
        if (box != null)
            box.size = new Vector3(w, h, 1f);
        UIPanel? panel = c.SceneObject.GetComponent<UIPanel>();
        if (panel != null && panel.hasClipping)
            panel.SetRect(0f, 0f, w, h);
    }

    public static Vector3 GetCurr(Vector3 from, Vector3 to, float percent) => percent < 0f ? from : from + (to - from) * percent;

    public static float GetCurr(float from, float to, float percent) => percent < 0f ? from : from + (to - from) * percent;
}
