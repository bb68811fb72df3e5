#if DEBUG
using System.Globalization;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.DevTools;

/// <summary>Names every sprite on its object and below after the sprite and its local position, once asked.</summary>
public sealed class TestFrameLine : Component
{
    public bool updateSpriteName;

    protected override void LateUpdate()
    {
        if (!updateSpriteName)
            return;
        updateSpriteName = false;
        foreach (UISprite sprite in SceneObject.GetComponentsInChildren<UISprite>(true))
        {
            System.Numerics.Vector3 p = sprite.Transform.LocalPosition;
            sprite.SceneObject.Name = string.Format(CultureInfo.InvariantCulture, "BgSpriteName_{0}({1},{2})", sprite.spriteName, p.X, p.Y);
        }
    }
}
#endif
