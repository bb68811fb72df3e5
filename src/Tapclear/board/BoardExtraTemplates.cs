/*
 * Registers factories for the effects, mission events and arrows of a level, and places the points
 * between which the items move. Register stores the factories with Templates; when one runs, it
 * builds a root SceneObject, adds the component that belongs to it and, where needed, child
 * objects and sprites, and stores those in the component's fields. Sprites are made by AddSprite
 * and come from GameAtlases.Main. AddItemMarkers is separate: it works on one board and writes the
 * markers it creates into that GameMap.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Board;

/// <summary>
/// The scene templates of the in-level item effects, the mission events and the move-bonus arrow, and the
/// item markers of the board.
/// </summary>
public static class BoardExtraTemplates
{
    public const int EffectIconDepth = 10;

    public static void Register()
    {
        // The disco particle templates are registered through this call, so a caller of this
        // method gets both sets.
        DiscoParticleTemplates.Register();
        Register("Effect/EffectInGameHammer", BuildHammer);
        Register("Effect/EffectInGameIronBall", () => BuildLineAttack<ObjectEffectInGameIronBall>("EffectInGameIronBall", "item_icon_ingame_ironball"));
        Register("Effect/EffectInGameAnchor", BuildAnchor);
        Register("Effect/EffectBoosterDisco", BuildDisco);
        Register("Effect/EffectDiscoSpark", BuildSpark);
        Register("Effect/EffectBoosterDiscoxDisco", BuildDiscoxDisco);
        Register("Effect/EffectBoosterDiscoxOther", BuildDiscoxOther);
        Register("Event/EventMissionCollect", () => BuildPlain<ObjectEventMissionCollect>("EventMissionCollect"));
        Register("Event/EventMissionAddJelly", () => BuildPlain<ObjectEventMissionAddJelly>("EventMissionAddJelly"));
        Register("Event/EventMissionArrow", BuildMissionArrow);
        Register("Event/EventLeftMoveArrow", BuildLeftMoveArrow);
    }

    /// <summary>
    /// Puts the shared folder in front, so the names above stay relative, and passes on the
    /// factory, not a finished object. The full path must match the one used to look the template
    /// up.
    /// </summary>
    private static void Register(string name, Func<SceneObject> factory) =>
        Templates.Register(CSVObjectBase.TemplateFolder + "/" + name, factory);

    /// <summary>Where the items come from and go to, in the board's space: off the board on every side.</summary>
    public static void AddItemMarkers(SceneObject mapGo, GameMap map)
    {
        // Positions are local to the map object, so they move with it. The iron ball's pair
        // differs only in x, 12 tile widths apart, and the anchor's only in y, 12 tile heights
        // apart; the other axis is 0 and carries no row or column.
        map.m_goTransIngameHammerStart = Marker(mapGo, "HammerStart", new Vector3(9 * GameValue.Tile_SizeX, 3 * GameValue.Tile_SizeY, 0f));
        map.m_goTransIngameIronBallStart = Marker(mapGo, "IronBallStart", new Vector3(-2 * GameValue.Tile_SizeX, 0f, 0f));
        map.m_goTransIngameIronBallEnd = Marker(mapGo, "IronBallEnd", new Vector3(10 * GameValue.Tile_SizeX, 0f, 0f));
        map.m_goTransIngameAnchorStart = Marker(mapGo, "AnchorStart", new Vector3(0f, 2 * GameValue.Tile_SizeY, 0f));
        map.m_goTransIngameAnchorEnd = Marker(mapGo, "AnchorEnd", new Vector3(0f, -10 * GameValue.Tile_SizeY, 0f));
    }

    private static Transform Marker(SceneObject parent, string name, Vector3 local)
    {
        var go = new SceneObject(name, parent.Transform);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    private static UISprite AddSprite(SceneObject parent, string name, string sprite, int w, int h, int depth)
    {
        var go = new SceneObject(name, parent.Transform);
        UISprite s = go.AddComponent<UISprite>();
        s.atlas = GameAtlases.Main;
        s.spriteName = sprite;
        s.SetDimensions(w, h);
        s.depth = depth;
        return s;
    }

    private static SceneObject BuildPlain<T>(string name) where T : Component, new()
    {
        var go = new SceneObject(name);
        go.AddComponent<T>();
        return go;
    }

    private static SceneObject BuildHammer()
    {
        var root = new SceneObject("EffectInGameHammer");
        ObjectEffectInGameHammer hammer = root.AddComponent<ObjectEffectInGameHammer>();
        var curve = new SceneObject("Curve", root.Transform);
        AddSprite(curve, "Icon", "item_icon_ingame_hammer", 150, 150, EffectIconDepth);
        // The component gets the Curve object, not the root, and the icon hangs below it, so
        // moving Curve carries the icon along while the root stays put.
        hammer.m_goTweenCurve = curve.Transform;
        return root;
    }

    private static SceneObject BuildLineAttack<T>(string name, string sprite) where T : ObjectEffectLineAttackSequential, new()
    {
        var root = new SceneObject(name);
        root.AddComponent<T>();
        AddSprite(root, "Icon", sprite, 130, 130, EffectIconDepth);
        return root;
    }

    private static SceneObject BuildAnchor()
    {
        SceneObject root = BuildLineAttack<ObjectEffectInGameAnchor>("EffectInGameAnchor", "item_icon_ingame_anchor");
        var end = new SceneObject("EndEffectPos", root.Transform);
        end.Transform.LocalPosition = new Vector3(0f, -50f, 0f);
        // The null-forgiving mark holds because BuildLineAttack has just added a component of
        // exactly this type to the root.
        root.GetComponent<ObjectEffectInGameAnchor>()!.m_goTransAnchorEndEffectPos = end.Transform;
        return root;
    }

    private static SceneObject BuildDisco()
    {
        var root = new SceneObject("EffectBoosterDisco");
        ObjectEffectBoosterDisco disco = root.AddComponent<ObjectEffectBoosterDisco>();
        disco.m_goTransParent = new SceneObject("Sparks", root.Transform).Transform;
        return root;
    }

    private static SceneObject BuildSpark()
    {
        var root = new SceneObject("EffectDiscoSpark");
        ObjectEffectDiscoSpark spark = root.AddComponent<ObjectEffectDiscoSpark>();
        // The beam is one tile high; the cast drops any fraction of the tile size.
        spark.m_goSpark = AddSprite(root, "Beam", BoardFxLooks.SparkBeamSprite, 32, (int)GameValue.Tile_SizeY, EffectIconDepth);
        return root;
    }

    private static SceneObject BuildDiscoxDisco()
    {
        var root = new SceneObject("EffectBoosterDiscoxDisco");
        ObjectEffectBoosterDiscoxDisco effect = root.AddComponent<ObjectEffectBoosterDiscoxDisco>();
        UISprite icon = AddSprite(root, "Icon", "ingame_icon_b_disco_purple", 140, 140, EffectIconDepth);
        // The icon starts hidden and has to be switched on to show. The component holds it in
        // m_goIcon, so it need not search for an inactive child.
        icon.SceneObject.SetActive(false);
        effect.m_goIcon = icon.SceneObject;
        return root;
    }

    /// <summary>
    /// The order fixes the slots of m_goIcon, from blue at 0 to yellow at 5, and the names complete
    /// both the child names and the sprite names. Reordering moves icons to other slots, and a new
    /// entry needs a matching ingame_icon_b_disco_ sprite in the atlas.
    /// </summary>
    private static readonly string[] s_colorNames = ["blue", "green", "orange", "purple", "red", "yellow"];

    private static SceneObject BuildDiscoxOther()
    {
        var root = new SceneObject("EffectBoosterDiscoxOther");
        ObjectEffectBoosterDiscoxOther effect = root.AddComponent<ObjectEffectBoosterDiscoxOther>();
        var icons = new SceneObject?[s_colorNames.Length];
        for (int i = 0; i < icons.Length; i++)
            icons[i] = AddSprite(root, "Icon_" + s_colorNames[i], "ingame_icon_b_disco_" + s_colorNames[i], 120, 120, EffectIconDepth).SceneObject;
        effect.m_goIcon = icons;
        // One depth above the colour icons, which share its parent and position.
        effect.m_goIconOther = AddSprite(root, "IconOther", "ingame_icon_b_bomb", 90, 90, EffectIconDepth + 1);
        return root;
    }

    private static SceneObject BuildMissionArrow()
    {
        var root = new SceneObject("EventMissionArrow");
        ObjectEventMissionArrow arrow = root.AddComponent<ObjectEventMissionArrow>();
        arrow.m_goIcon = AddSprite(root, "Icon", "", 80, 80, EffectIconDepth);
        TweenPosition tween = root.AddComponent<TweenPosition>();
        tween.duration = BoardFxLooks.MissionFlightTime;
        tween.method = UITweener.Method.EaseIn;
        // Left disabled so that the flight does not begin when the template is built; only
        // duration and easing are set here, with no start or end point.
        tween.enabled = false;
        arrow.m_goTweenPos = tween;
        return root;
    }

    private static SceneObject BuildLeftMoveArrow()
    {
        var root = new SceneObject("EventLeftMoveArrow");
        ObjectEventLeftMoveArrow arrow = root.AddComponent<ObjectEventLeftMoveArrow>();
        var head = new SceneObject("Head", root.Transform);
        AddSprite(head, "Icon", BoardFxLooks.ArrowHeadSprite, 96, 64, EffectIconDepth + 1);
        arrow.m_parentEffect = head;
        var trail = new SceneObject("Trail", root.Transform);
        UISprite t = AddSprite(trail, "Trail", BoardFxLooks.ArrowTrailSprite, 160, 40, EffectIconDepth);
        // The shift is on the sprite and not on its holder, so the holder given to the component
        // keeps the arrow's origin while the trail is drawn 90 units to the left.
        t.Transform.LocalPosition = new Vector3(-90f, 0f, 0f);
        arrow.m_goTrail = trail;
        return root;
    }
}
