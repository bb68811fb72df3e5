using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>Helpers for building interfaces in code.</summary>
public static class UITools
{
    /// <summary>
    /// Gives the object a touch box (adding one when it has none) that covers the rectangles of its
    /// widget and of every active widget below it, in the object's space.
    /// </summary>
    public static BoxCollider AddWidgetCollider(SceneObject go)
    {
        BoxCollider box = go.GetComponent<BoxCollider>() ?? go.AddComponent<BoxCollider>();
        bool any = false;
        Vector4 b = default;
        Accumulate(go.Transform, Matrix4x4.Identity, ref b, ref any, true);
        if (!any)
        {
            box.center = Vector3.Zero;
            box.size = Vector3.Zero;
            return box;
        }
        box.center = new Vector3((b.X + b.Z) * 0.5f, (b.Y + b.W) * 0.5f, 0f);
        box.size = new Vector3(b.Z - b.X, b.W - b.Y, 1f);
        return box;
    }

    private static void Accumulate(Transform t, Matrix4x4 toRoot, ref Vector4 b, ref bool any, bool isRoot)
    {
        if (!isRoot && !t.SceneObject.ActiveSelf)
            return;
        Matrix4x4 m = isRoot ? toRoot
            : Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition) * toRoot;
        UIWidget? w = t.SceneObject.GetComponent<UIWidget>();
        if (w != null && w.Enabled)
        {
            Vector4 d = w.drawingDimensions;
            Span<Vector2> corners = [new(d.X, d.Y), new(d.X, d.W), new(d.Z, d.W), new(d.Z, d.Y)];
            foreach (Vector2 c in corners)
            {
                Vector3 p = Vector3.Transform(new Vector3(c, 0f), m);
                b = any ? new Vector4(MathF.Min(b.X, p.X), MathF.Min(b.Y, p.Y), MathF.Max(b.Z, p.X), MathF.Max(b.W, p.Y))
                        : new Vector4(p.X, p.Y, p.X, p.Y);
                any = true;
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
            Accumulate(t.GetChild(i), m, ref b, ref any, false);
    }
}
