using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>The templates of the fixed generators: the puffer fish, the water gun and the cage machine.</summary>
public static class MachineTileTemplates
{
    public static void Register()
    {
        Templates.Register(SpecialTileTemplates.TileFolder + "TileSpecialFugu", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialFugu>("TileSpecialFugu", BuildFugu));
        Templates.Register(SpecialTileTemplates.TileFolder + "TileSpecialWaterGun", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialWaterGun>("TileSpecialWaterGun", BuildWaterGun));
        Templates.Register(SpecialTileTemplates.TileFolder + "TileSpecialCageMachine", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialCageMachine>("TileSpecialCageMachine", BuildCageMachine));
    }

    private static TweenController Look(SceneObject parent, string name, string sprite, Vector3 from, Vector3 to, float time, bool pingPong, bool close = false)
    {
        var go = new SceneObject(name, parent.Transform);
        SpecialTileTemplates.AddSprite(go.Transform, name + "Sprite", sprite, 112, 112, SpecialTileTemplates.FaceDepth + 1);
        TweenScale t = go.AddComponent<TweenScale>();
        t.from = from;
        t.to = to;
        t.duration = time;
        if (pingPong)
            t.style = UITweener.Style.PingPong;
        t.enabled = false;
        TweenController c = go.AddComponent<TweenController>();
        var list = new TweenAnimList { tweenScaleList = [t] };
        if (close)
            c.tweenCloseAnim = list;
        else
            c.tweenOpenAnim = list;
        return c;
    }

    private static void HideFace(ObjectTileSpecial t)
    {
        // The looks below draw the machine; the face keeps the row's sprite for the shadow and mission icons.
        if (t.m_goIcon != null)
            t.m_goIcon.alpha = 0f;
    }

    private static void BuildFugu(ObjectTileSpecialFugu t, SceneObject face)
    {
        HideFace(t);
        t.m_goTcIdle = Look(face, "Idle", MachinePainter.Fugu, Vector3.One, new Vector3(1.04f, 1.04f, 1f), 0.9f, true);
        t.m_goTcDamage = Look(face, "Puff", MachinePainter.FuguPuff, new Vector3(0.8f, 0.8f, 1f), new Vector3(1.1f, 1.1f, 1f), 0.3f, false);
        t.m_goTcEnd = Look(face, "End", MachinePainter.FuguEnd, new Vector3(1.05f, 1.05f, 1f), Vector3.One, 0.3f, false, close: true);
        t.m_goTcDamage.SceneObject.SetActive(false);
        t.m_goTcEnd.SceneObject.SetActive(false);
    }

    private static void BuildWaterGun(ObjectTileSpecialWaterGun t, SceneObject face)
    {
        HideFace(t);
        var dir = new SceneObject("Direction", face.Transform);
        t.m_goTranDirection = dir.Transform;
        // The kick plays on the body, so the direction's mirror scale stays as set.
        var bodyGo = new SceneObject("Body", dir.Transform);
        SpecialTileTemplates.AddSprite(bodyGo.Transform, "BodySprite", MachinePainter.WaterGun, 112, 112, SpecialTileTemplates.FaceDepth + 1);
        t.m_goWater00 = SpecialTileTemplates.AddSprite(dir.Transform, "Water00", MachinePainter.WaterGunJet, 40, 24, SpecialTileTemplates.FaceDepth + 2);
        t.m_goWater00.Transform.LocalPosition = new Vector3(-60f, 4f, 0f);
        t.m_goWater01 = SpecialTileTemplates.AddSprite(dir.Transform, "Water01", MachinePainter.WaterGunJet, 30, 18, SpecialTileTemplates.FaceDepth + 2);
        t.m_goWater01.Transform.LocalPosition = new Vector3(-84f, 4f, 0f);
        TweenScale kick = bodyGo.AddComponent<TweenScale>();
        kick.from = Vector3.One;
        kick.to = new Vector3(1.12f, 0.92f, 1f);
        kick.duration = 0.2f;
        kick.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        kick.enabled = false;
        TweenController damage = bodyGo.AddComponent<TweenController>();
        damage.tweenOpenAnim = new TweenAnimList { tweenScaleList = [kick] };
        t.m_goTcDamage = damage;

        t.m_goIconCap = SpecialTileTemplates.AddSprite(dir.Transform, "Cap", MachinePainter.WaterGunCap, 40, 40, SpecialTileTemplates.OverDepth);
        TweenPosition capMove = t.m_goIconCap.SceneObject.AddComponent<TweenPosition>();
        capMove.from = new Vector3(-40f, 40f, 0f);
        capMove.to = new Vector3(-46f, 4f, 0f);
        capMove.duration = ObjectTileSpecialWaterGun.CloseTime;
        capMove.enabled = false;
        TweenScale capScale = t.m_goIconCap.SceneObject.AddComponent<TweenScale>();
        capScale.from = new Vector3(0.4f, 0.4f, 1f);
        capScale.to = Vector3.One;
        capScale.duration = ObjectTileSpecialWaterGun.CloseTime;
        capScale.enabled = false;
        TweenController close = t.m_goIconCap.SceneObject.AddComponent<TweenController>();
        close.tweenOpenAnim = new TweenAnimList { tweenPositionList = [capMove], tweenScaleList = [capScale] };
        t.m_goTcClose = close;
        t.m_goTpCap = capMove;
        t.m_goTsCap = capScale;
        t.m_goIconCap.SceneObject.SetActive(false);
    }

    private static void BuildCageMachine(ObjectTileSpecialCageMachine t, SceneObject face)
    {
        HideFace(t);
        t.m_goStateTween =
        [
            Look(face, "Idle", MachinePainter.CageMachine, Vector3.One, new Vector3(1.02f, 1.02f, 1f), 1f, true),
            Look(face, "Damage", MachinePainter.CageMachineHit, new Vector3(1.1f, 0.9f, 1f), Vector3.One, 0.25f, false),
            Look(face, "CreateTile", MachinePainter.CageMachineThrow, new Vector3(1.12f, 1.12f, 1f), Vector3.One, 0.4f, false),
            Look(face, "End", MachinePainter.CageMachineEnd, Vector3.One, Vector3.One, 0.1f, false),
        ];
        foreach (TweenController? tc in t.m_goStateTween)
            tc?.SceneObject.SetActive(false);
    }
}
