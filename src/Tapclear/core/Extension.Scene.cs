using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

public static partial class Extension
{
    /// <summary>Sets the render layer of the object and of every descendant, parents before children.</summary>
    public static void ChangeLayersRecursively(this SceneObject obj, int layer)
    {
        obj.Layer = layer;
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.ChangeLayersRecursively(layer);
    }

    /// <summary>Sets the world x and y, keeping z.</summary>
    public static void SetPosition(this SceneObject obj, float x, float y) => obj.Transform.SetPosition(x, y);

    public static void SetPosition(this SceneObject obj, Vector2 pos) => obj.Transform.SetPosition(pos.X, pos.Y);

    public static void SetPosition(this Transform t, float x, float y) => t.Position = new Vector3(x, y, t.Position.Z);

    public static void SetPosition(this Transform t, Vector2 pos) => t.SetPosition(pos.X, pos.Y);

    /// <summary>Sets the local x and y, keeping z.</summary>
    public static void SetLocalPosition(this SceneObject obj, float x, float y) => obj.Transform.SetLocalPosition(x, y);

    public static void SetLocalPosition(this SceneObject obj, Vector2 pos) => obj.Transform.SetLocalPosition(pos.X, pos.Y);

    public static void SetLocalPosition(this Transform t, float x, float y) =>
        t.LocalPosition = new Vector3(x, y, t.LocalPosition.Z);

    public static void SetLocalPosition(this Transform t, Vector2 pos) => t.SetLocalPosition(pos.X, pos.Y);

    /// <summary>Sets one local coordinate, keeping the other two.</summary>
    public static void SetPosX(this SceneObject obj, float x) => obj.Transform.SetPosX(x);

    public static void SetPosY(this SceneObject obj, float y) => obj.Transform.SetPosY(y);

    public static void SetPosZ(this SceneObject obj, float z) => obj.Transform.SetPosZ(z);

    public static void SetPosX(this Transform t, float x)
    {
        Vector3 p = t.LocalPosition;
        t.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    public static void SetPosY(this Transform t, float y)
    {
        Vector3 p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    public static void SetPosZ(this Transform t, float z)
    {
        Vector3 p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    /// <summary>Sets a widget's (label, sprite, texture) colour alpha, keeping red, green and blue.</summary>
    public static void SetAlpha(this UIWidget widget, float alpha)
    {
        Color c = widget.color;
        c.a = alpha;
        widget.color = c;
    }
}
