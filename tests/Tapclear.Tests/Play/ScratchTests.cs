/*
 * Enters level 1 on a level rig and prints the layout of the top bar's plate, slide, move counter
 * and panel to the console. It compares nothing, so it fails only when something throws, such as a
 * path lookup that finds no object.
 */
namespace Tapclear.Tests.Play;
public class ScratchTests
{
    [Fact]
    public void Dump()
    {
        using var rig = new LevelRig();
        rig.EnterLevel(1);
        var top = rig.Game.Transform.Find("TopUI/Slide/Plate")!;
        var root = Tapclear.Engine.UI.UIRoot.current!;
        // InverseTransformPoint turns the world position into the UI root's coordinates, so the
        // plate and the move counter can be compared in one space.
        System.Console.WriteLine("plate local " + top.LocalPosition + " world " + top.Position + " rootLocal " + root.Transform.InverseTransformPoint(top.Position) + " active " + top.SceneObject.ActiveInHierarchy);
        var slide = rig.Game.Transform.Find("TopUI/Slide")!;
        System.Console.WriteLine("slide " + slide.LocalPosition + " scale " + slide.LocalScale);
        var w = top.SceneObject.GetComponent<Tapclear.Engine.UI.UISprite>()!;
        System.Console.WriteLine("w " + w.width + "x" + w.height + " alpha " + w.alpha + " depth " + w.depth);
        var moves = rig.Game.m_goMoveNum!;
        System.Console.WriteLine("moves " + moves.text + " world " + root.Transform.InverseTransformPoint(moves.Transform.Position) + " finalAlpha? " + moves.alpha);
        var panel = rig.Game.Transform.Find("TopUI")!.SceneObject.GetComponent<Tapclear.Engine.UI.UIPanel>()!;
        System.Console.WriteLine("panel alpha " + panel.alpha + " depth " + panel.depth);
    }
}
