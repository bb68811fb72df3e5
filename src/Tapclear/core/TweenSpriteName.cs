using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>One sprite name of the target sprite's atlas.</summary>
public sealed class SpriteNameInAtlas
{
    public string spriteName = string.Empty;
}

/// <summary>One frame of a sprite-name tween: its sprite, its share of the duration and whether it resizes the sprite.</summary>
public sealed class SpriteNameInfo
{
    public SpriteNameInAtlas spriteNameInAtlas = new();
    public float timePercent;
    public bool makePerfect;

    public string spriteName
    {
        get => spriteNameInAtlas.spriteName;
        set => spriteNameInAtlas.spriteName = value;
    }
}

/// <summary>Flip-book animation: switches the sprite on its object through the frames, each holding for its share of the duration.</summary>
public sealed class TweenSpriteName : UITweener
{
    public SpriteNameInfo[] spriteInfo = [];
    public bool mCached;
    public UISprite? mSprite;

    public void Cache()
    {
        mCached = true;
        mSprite = SceneObject.GetComponent<UISprite>();
    }

    public string value
    {
        get
        {
            if (!mCached) Cache();
            return mSprite?.spriteName ?? string.Empty;
        }
        set
        {
            if (!mCached) Cache();
            if (mSprite != null)
                mSprite.spriteName = value;
        }
    }

    public string from => spriteInfo.Length > 0 ? spriteInfo[0].spriteName : string.Empty;
    public string to => spriteInfo.Length > 0 ? spriteInfo[^1].spriteName : string.Empty;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        float total = 0f;
        foreach (SpriteNameInfo info in spriteInfo)
            total += info.timePercent;
        if (total == 0f)
            return;
        float sum = 0f;
        foreach (SpriteNameInfo info in spriteInfo)
        {
            sum += info.timePercent;
            if (factor <= sum / total)
            {
                value = info.spriteName;
                if (info.makePerfect)
                    mSprite?.MakePixelPerfect();
                return;
            }
        }
    }
}
