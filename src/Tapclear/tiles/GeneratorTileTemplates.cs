using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>The templates of the jelly, the slime (idle look and burst look) and the flower seed.</summary>
public static class GeneratorTileTemplates
{
    public static void Register()
    {
        Templates.Register(SpecialTileTemplates.TileFolder + "TileSpecialJelly", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialJelly>("TileSpecialJelly", null, shadow: false));
        Templates.Register(SpecialTileTemplates.TileFolder + "TileSpecialSlime", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialSlime>("TileSpecialSlime", BuildSlime));
        Templates.Register(SpecialTileTemplates.TileFolder + "TileSpecialFlowerSeed", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialFlowerSeed>("TileSpecialFlowerSeed", null));
    }

    /// <summary>The idle look wobbles gently over the face; the burst look swells once when the slime dies.</summary>
    private static void BuildSlime(ObjectTileSpecialSlime t, SceneObject face)
    {
        var idle = new SceneObject("Idle", face.Transform);
        TweenScale wobble = idle.AddComponent<TweenScale>();
        wobble.from = Vector3.One;
        wobble.to = new Vector3(1.05f, 0.95f, 1f);
        wobble.duration = 0.8f;
        wobble.style = UITweener.Style.PingPong;
        wobble.enabled = false;
        TweenController idleTc = idle.AddComponent<TweenController>();
        idleTc.tweenOpenAnim = new TweenAnimList { tweenScaleList = [wobble] };
        t.m_goTcIdle = idleTc;
        // The face itself shows the idle look; the burst look lies over it.
        if (t.m_goIcon != null)
            t.m_goIcon.Transform.SetParent(idle.Transform, false);

        var burst = new SceneObject("Burst", face.Transform);
        SpecialTileTemplates.AddSprite(burst.Transform, "BurstSprite", GeneratorTilePainter.SlimeBurst, 112, 112, SpecialTileTemplates.OverDepth);
        TweenScale swell = burst.AddComponent<TweenScale>();
        swell.from = new Vector3(0.9f, 0.9f, 1f);
        swell.to = new Vector3(1.25f, 1.25f, 1f);
        swell.duration = ObjectTileSpecialSlime.BurstTime;
        swell.enabled = false;
        TweenController burstTc = burst.AddComponent<TweenController>();
        burstTc.tweenOpenAnim = new TweenAnimList { tweenScaleList = [swell] };
        t.m_goTcDestroy = burstTc;
        burst.SetActive(false);
    }
}
