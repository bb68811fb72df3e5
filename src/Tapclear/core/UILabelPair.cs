using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>
/// Keeps two labels on one line as a centred pair (a word and its number, such as "Level 12"): whenever either text
/// changes, the first ends and the second begins <see cref="gap"/> units either side of a point chosen so that the
/// whole pair is centred on <see cref="centreX"/>, in every language's word length.
/// </summary>
public sealed class UILabelPair : Component
{
    public UILabel? first;
    public UILabel? second;
    public float gap = 16f;
    public float centreX;

    private string? m_first;
    private string? m_second;

    protected override void LateUpdate()
    {
        if (first == null || second == null)
            return;
        if (ReferenceEquals(first.text, m_first) && ReferenceEquals(second.text, m_second))
            return;
        Layout();
    }

    /// <summary>Places the two labels now.</summary>
    public void Layout()
    {
        if (first == null || second == null)
            return;
        m_first = first.text;
        m_second = second.text;
        float a = first.printedSize.X * first.Transform.LocalScale.X;
        float b = second.printedSize.X * second.Transform.LocalScale.X;
        float left = centreX - (a + gap + b) * 0.5f;
        Place(first, left + a * 0.5f);
        Place(second, left + a + gap + b * 0.5f);
    }

    private static void Place(UILabel label, float centre)
    {
        // The label's own position is its pivot point; move it so its centre lands on the given x.
        Vector3 p = label.Transform.LocalPosition;
        float pivotShift = ((int)label.pivot % 3) switch { 0 => -0.5f, 2 => 0.5f, _ => 0f } * label.printedSize.X * label.Transform.LocalScale.X;
        label.Transform.LocalPosition = new Vector3(centre + pivotShift, p.Y, p.Z);
    }
}
