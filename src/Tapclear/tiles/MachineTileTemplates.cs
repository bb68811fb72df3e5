/*
 * Registers a factory for five fixed machine tiles under the shared tile folder and builds the
 * animated parts of each. A factory hands its Build method to SpecialTileTemplates.Build, which
 * supplies the tile component and its face object. The Build method hangs sprites and tweens under
 * that face and stores the finished TweenControllers in the tile's fields, through which the tile
 * can play them later. Every tween is created disabled, so building a template starts no
 * animation. Look and Curve hold the steps that several machines share.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>
/// The templates of the fixed machines: the puffer fish, the water gun and the cage machine, which generate tiles,
/// and the sea anemone and the magic rabbit, which send creatures to their counters.
/// </summary>
public static class MachineTileTemplates
{
    /// <summary>
    /// The tile name is written twice per entry, once in the lookup key and once in the Build call,
    /// so a rename has to change both.
    /// </summary>
    public static void Register()
    {
        Templates.Register(SpecialTileTemplates.TileFolder + "TileSpecialFugu", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialFugu>("TileSpecialFugu", BuildFugu));
        Templates.Register(SpecialTileTemplates.TileFolder + "TileSpecialWaterGun", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialWaterGun>("TileSpecialWaterGun", BuildWaterGun));
        Templates.Register(SpecialTileTemplates.TileFolder + "TileSpecialCageMachine", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialCageMachine>("TileSpecialCageMachine", BuildCageMachine));
        Templates.Register(SpecialTileTemplates.TileFolder + "TileSpecialSeaAnemone", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialSeaAnemone>("TileSpecialSeaAnemone", BuildSeaAnemone));
        Templates.Register(SpecialTileTemplates.TileFolder + "TileSpecialMagicRabbit", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialMagicRabbit>("TileSpecialMagicRabbit", BuildMagicRabbit));
    }

    /// <summary>
    /// Makes one picture of a machine as a child of the parent: a sprite one depth above the face
    /// and a scale tween played through the returned controller. The object is left switched on, so
    /// a caller that stacks several looks in one place must switch off those not shown at first.
    /// </summary>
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
        // The tween goes into just one of the two lists, so a look made with close set has nothing
        // in its open list to play, and the reverse.
        if (close)
            c.tweenCloseAnim = list;
        else
            c.tweenOpenAnim = list;
        return c;
    }

    /// <summary>
    /// Fades the icon to alpha 0 instead of switching it off, so the sprite object stays in place
    /// for others to read.
    /// </summary>
    private static void HideFace(ObjectTileSpecial t)
    {
        // The looks below draw the machine; the face keeps the row's sprite for the shadow and mission icons.
        if (t.m_goIcon != null)
            t.m_goIcon.alpha = 0f;
    }

    /// <summary>
    /// The three looks lie on the same spot at the same depth, so the puff and end looks start
    /// switched off and the idle look alone is visible.
    /// </summary>
    private static void BuildFugu(ObjectTileSpecialFugu t, SceneObject face)
    {
        HideFace(t);
        t.m_goTcIdle = Look(face, "Idle", MachinePainter.Fugu, Vector3.One, new Vector3(1.04f, 1.04f, 1f), 0.9f, true);
        t.m_goTcDamage = Look(face, "Puff", MachinePainter.FuguPuff, new Vector3(0.8f, 0.8f, 1f), new Vector3(1.1f, 1.1f, 1f), 0.3f, false);
        t.m_goTcEnd = Look(face, "End", MachinePainter.FuguEnd, new Vector3(1.05f, 1.05f, 1f), Vector3.One, 0.3f, false, close: true);
        t.m_goTcDamage.SceneObject.SetActive(false);
        t.m_goTcEnd.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Body, both jets and cap hang under the one Direction object, so mirroring that transform
    /// turns the whole gun, and the offsets below need only be given for one side.
    /// </summary>
    private static void BuildWaterGun(ObjectTileSpecialWaterGun t, SceneObject face)
    {
        HideFace(t);
        var dir = new SceneObject("Direction", face.Transform);
        t.m_goTranDirection = dir.Transform;
        // The kick plays on the body, so the direction's mirror scale stays as set.
        var bodyGo = new SceneObject("Body", dir.Transform);
        SpecialTileTemplates.AddSprite(bodyGo.Transform, "BodySprite", MachinePainter.WaterGun, 112, 112, SpecialTileTemplates.FaceDepth + 1);
        t.m_goWater00 = SpecialTileTemplates.AddSprite(dir.Transform, "Water00", MachinePainter.WaterGunJet, 40, 24, SpecialTileTemplates.FaceDepth + 2);
        // Negative x puts the jets on the gun's left side as built; the second is smaller and sits
        // 24 units further out.
        t.m_goWater00.Transform.LocalPosition = new Vector3(-60f, 4f, 0f);
        t.m_goWater01 = SpecialTileTemplates.AddSprite(dir.Transform, "Water01", MachinePainter.WaterGunJet, 30, 18, SpecialTileTemplates.FaceDepth + 2);
        t.m_goWater01.Transform.LocalPosition = new Vector3(-84f, 4f, 0f);
        TweenScale kick = bodyGo.AddComponent<TweenScale>();
        kick.from = Vector3.One;
        kick.to = new Vector3(1.12f, 0.92f, 1f);
        kick.duration = 0.2f;
        // The curve goes out and back: after 0.1 s of the 0.2 s the body is at 1.12 x 0.92, and at
        // the end it is at full scale again, so repeated kicks leave no stretch behind.
        kick.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        kick.enabled = false;
        TweenController damage = bodyGo.AddComponent<TweenController>();
        damage.tweenOpenAnim = new TweenAnimList { tweenScaleList = [kick] };
        t.m_goTcDamage = damage;

        t.m_goIconCap = SpecialTileTemplates.AddSprite(dir.Transform, "Cap", MachinePainter.WaterGunCap, 40, 40, SpecialTileTemplates.OverDepth);
        TweenPosition capMove = t.m_goIconCap.SceneObject.AddComponent<TweenPosition>();
        capMove.from = new Vector3(-40f, 40f, 0f);
        capMove.to = new Vector3(-46f, 4f, 0f);
        // Move and scale both take CloseTime from the tile class, so the cap reaches its place and
        // its full size together, and a change of that constant carries over to both.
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
        // The two cap tweens are also kept singly, which lets the tile reach them without going
        // through the controller's lists.
        t.m_goTpCap = capMove;
        t.m_goTsCap = capScale;
        t.m_goIconCap.SceneObject.SetActive(false);
    }

    private static void BuildCageMachine(ObjectTileSpecialCageMachine t, SceneObject face)
    {
        HideFace(t);
        // The field tells the looks apart by position: 0 idle, 1 damage, 2 tile creation, 3 end.
        // Reordering or inserting entries shifts these indices for the tile's code. The end look
        // has equal start and end scales, so its 0.1 s tween changes nothing visible.
        t.m_goStateTween =
        [
            Look(face, "Idle", MachinePainter.CageMachine, Vector3.One, new Vector3(1.02f, 1.02f, 1f), 1f, true),
            Look(face, "Damage", MachinePainter.CageMachineHit, new Vector3(1.1f, 0.9f, 1f), Vector3.One, 0.25f, false),
            Look(face, "CreateTile", MachinePainter.CageMachineThrow, new Vector3(1.12f, 1.12f, 1f), Vector3.One, 0.4f, false),
            Look(face, "End", MachinePainter.CageMachineEnd, Vector3.One, Vector3.One, 0.1f, false),
        ];
        // The idle look is switched off here too, unlike the puffer fish's; with the face at alpha
        // 0 the machine stays unseen until a look is switched on.
        foreach (TweenController? tc in t.m_goStateTween)
            tc?.SceneObject.SetActive(false);
    }

    /// <summary>A scale tween that leaves its object at rest at both ends and follows the curve between.</summary>
    private static TweenScale Curve(SceneObject go, Vector3 from, Vector3 to, float time, params Keyframe[] keys)
    {
        // Where the object ends up depends on the last key: 0 brings it back to the from scale, 1
        // leaves it at the to scale, as with the departing last fish.
        TweenScale t = go.AddComponent<TweenScale>();
        t.from = from;
        t.to = to;
        t.duration = time;
        t.animationCurve = new AnimationCurve(keys);
        t.enabled = false;
        return t;
    }

    private static void BuildSeaAnemone(ObjectTileSpecialSeaAnemone t, SceneObject face)
    {
        t.EventIconSpriteName = CreaturePainter.ClownFishName;
        // The face is the anemone itself (the row's sprite); its fish peeks out of the tentacles.
        var fishHolder = new SceneObject("FishHolder", face.Transform);
        // The holder takes the regrow scale and the sprite inside it takes the final shrink, so
        // the two tweens never write to the same transform.
        fishHolder.Transform.LocalPosition = new Vector3(4f, 14f, 0f);
        UISprite fish = SpecialTileTemplates.AddSprite(fishHolder.Transform, "Fish", CreaturePainter.ClownFishName, 58, 58, SpecialTileTemplates.FaceDepth + 1);
        // A fish leaves: the anemone squeezes while the peeking fish ducks and a new one comes out.
        TweenScale squeeze = Curve(face, Vector3.One, new Vector3(1.12f, 0.9f, 1f), 0.35f,
            new Keyframe(0f, 0f), new Keyframe(0.4f, 1f), new Keyframe(1f, 0f));
        // At rest (its start) the fish is shown: the curve runs from the full fish (0) to ducked away (1) and back.
        TweenScale regrow = Curve(fishHolder, Vector3.One, Vector3.Zero, 0.6f,
            new Keyframe(0f, 0f), new Keyframe(0.1f, 1f), new Keyframe(0.5f, 1f), new Keyframe(0.85f, -0.15f), new Keyframe(1f, 0f));
        // One controller drives tweens on two objects. The fish is ducked from 0.06 s to 0.3 s of
        // its 0.6 s, which covers the anemone's strongest squeeze at 0.14 s; the key of -0.15 at
        // 0.51 s lies beyond the full-size end, for a slight overshoot before it settles.
        TweenController g1 = face.AddComponent<TweenController>();
        g1.tweenOpenAnim = new TweenAnimList { tweenScaleList = [squeeze, regrow] };
        t.m_goCreateClownFishTweenScaleG1 = g1;
        // The last fish has gone: the peeking fish shrinks away for good.
        TweenScale gone = Curve(fish.SceneObject, Vector3.One, Vector3.Zero, 0.4f, new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        TweenController g2 = fish.SceneObject.AddComponent<TweenController>();
        g2.tweenOpenAnim = new TweenAnimList { tweenScaleList = [gone] };
        // This tween ends at zero scale and nothing in this method restores it, so the fish stays
        // hidden once it has played.
        t.m_goCreateClownFishTweenScaleG2 = g2;
    }

    /// <summary>
    /// The hat is the face sprite, left visible, and the ears sit one depth behind it so that it
    /// covers their lower part.
    /// </summary>
    private static void BuildMagicRabbit(ObjectTileSpecialMagicRabbit t, SceneObject face)
    {
        var ears = new SceneObject("Ears", face.Transform);
        ears.Transform.LocalPosition = new Vector3(0f, 46f, 0f);
        SpecialTileTemplates.AddSprite(ears.Transform, "EarsSprite", MissionMachinePainter.MagicRabbitEars, 50, 44, SpecialTileTemplates.FaceDepth - 1);
        // A twitch: the ears flick to one side and back, twice.
        TweenRotation flick = ears.AddComponent<TweenRotation>();
        flick.from = Vector3.Zero;
        flick.to = new Vector3(0f, 0f, 14f);
        flick.duration = 0.5f;
        // Over 0.5 s the ears reach 14 degrees at 0.1 s and 0.3 s and are upright at 0.2 s and 0.5
        // s; ending on 0 leaves no tilt for the next twitch.
        flick.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 1f), new Keyframe(0.4f, 0f),
            new Keyframe(0.6f, 1f), new Keyframe(1f, 0f));
        flick.enabled = false;
        TweenController twitch = ears.AddComponent<TweenController>();
        twitch.tweenOpenAnim = new TweenAnimList { tweenRotationList = [flick] };
        t.m_goTweenControllerMagicRabbit = twitch;
        // A hit: the hat hops.
        TweenScale hop = Curve(face, Vector3.One, new Vector3(0.9f, 1.14f, 1f), 0.3f,
            new Keyframe(0f, 0f), new Keyframe(0.35f, 1f), new Keyframe(1f, 0f));
        // The hop scales the face, the ears' parent, so they stretch with the hat. The twitch only
        // rotates the ears object, so both can run at once without overwriting each other.
        TweenController damage = face.AddComponent<TweenController>();
        damage.tweenOpenAnim = new TweenAnimList { tweenScaleList = [hop] };
        t.m_goTweenControllerMagicRabbitDamage = damage;
    }
}
