using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>The scene templates of the pieces that crack or shed in stages: the pizza, the bubble gum, the big nesting dolls and the turtle egg.</summary>
public static class StageTileTemplates
{
    public const float HitPunchTime = 0.2f;

    public static void Register()
    {
        string folder = SpecialTileTemplates.TileFolder;
        Templates.Register(folder + "TileSpecialPizza", () => SpecialTileTemplates.Build<ObjectTileSpecialPizza>("TileSpecialPizza",
            (t, face) => t.m_goTweenDamagedAni = SpecialTileTemplates.Punch(face, 1.12f, HitPunchTime)));
        Templates.Register(folder + "TileSpecialTurtleEgg", () => SpecialTileTemplates.Build<ObjectTileSpecialTurtleEgg>("TileSpecialTurtleEgg",
            (t, face) => t.m_goTweenDamagedAni = SpecialTileTemplates.Punch(face, 1.12f, HitPunchTime)));
        Templates.Register(folder + "TileSpecialBubbleGum", () => SpecialTileTemplates.Build<ObjectTileSpecialBubbleGum>("TileSpecialBubbleGum", BuildBubbleGum));
        for (int block = 0; block < StageBlockerPainter.DollBlocks.Length; block++)
        {
            int b = block;
            string name = "TileSpecialMatroskaBig0" + b.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The shared shadow sits under one cell; a doll over a block draws its own depth.
            Templates.Register(folder + name, () => SpecialTileTemplates.Build<ObjectTileSpecialMatroskaBig>(name, (t, face) => BuildDoll(t, face, b), shadow: false));
        }
    }

    /// <summary>The resting look is the face; during the change a gum swells out of the torn wrapper.</summary>
    private static void BuildBubbleGum(ObjectTileSpecialBubbleGum t, SceneObject face)
    {
        t.m_goIconGroup = t.m_goIcon?.SceneObject;
        var anim = new SceneObject("CandyToGum", face.Transform);
        UISprite s = SpecialTileTemplates.AddSprite(anim.Transform, "Change", StageBlockerPainter.GumChangeName, 112, 112, SpecialTileTemplates.FaceDepth);
        TweenScale swell = s.SceneObject.AddComponent<TweenScale>();
        swell.from = new Vector3(0.8f, 0.8f, 1f);
        swell.to = new Vector3(1.1f, 1.1f, 1f);
        swell.duration = ObjectTileSpecialBubbleGum.CandyToGumTime;
        swell.method = UITweener.Method.BounceOut;
        swell.enabled = false;
        TweenController tc = anim.AddComponent<TweenController>();
        tc.tweenOpenAnim = new TweenAnimList { tweenScaleList = [swell] };
        t.m_goTweenControllerBubbleGum = tc;
        t.m_goIconAnimationGroup = anim;
        anim.SetActive(false);
    }

    /// <summary>The doll's face covers its block: the block's centre lies right and down of the anchor cell.</summary>
    private static void BuildDoll(ObjectTileSpecialMatroskaBig t, SceneObject face, int block)
    {
        (int w, int h) = StageBlockerPainter.DollBlocks[block];
        face.Transform.LocalPosition = new Vector3((w - 1) * 57f, (1 - h) * 57f, 0f);
        var names = new string[StageBlockerPainter.DollStages];
        for (int i = 0; i < names.Length; i++)
            names[i] = StageBlockerPainter.DollName(block, i);
        t.m_spriteNameMatroskaBig = names;
        t.m_goTweenDamagedAni = SpecialTileTemplates.Punch(face, 1.06f, HitPunchTime);
    }
}
