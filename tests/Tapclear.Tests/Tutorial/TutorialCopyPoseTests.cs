using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Tiles;
using Tapclear.Tutorial;

namespace Tapclear.Tests.Tutorial;

/// <summary>
/// A tutorial's copy of a board piece shows the piece's resting pose, not the frame of the animation the real piece
/// was caught in: each kind is disturbed on the real board, copied, and its copy checked.
/// </summary>
public sealed class TutorialCopyPoseTests
{
    private const int Bubble = 400, Cage = 1200, Pizza = 1500, FuguRight = 1701, MoleDown = 1901, HermitCrab = 2500;

    private static bool AnyPlaying(TweenController? c) => c != null && c.IsPlayingOpenAni();

    private static IEnumerable<Transform> Tree(Transform t)
    {
        yield return t;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (Transform c in Tree(t.GetChild(i)))
                yield return c;
    }

    [Fact]
    public void EachKindsCopyRestsInItsPoseWhateverTheRealPieceWasDoing()
    {
        using BoardRig h = GameRig.Board();
        TutorialManager manager = new SceneObject("Tutorial").AddComponent<TutorialManager>();
        var problems = new List<string>();

        // A bubble caught in its bounce: the copy and every part of it at full size, the bounce off.
        h.Set(2, 2, BoardRig.Blue);
        var bubble = (ObjectTileSpecialBubble)h.Set(2, 2, Bubble, layer: 2);
        bubble.ShowNoMatchEffect();
        h.StepSeconds(0.04f);
        Assert.Contains(Tree(bubble.Transform), t => t.LocalScale != Vector3.One);
        var bubbleCopy = (ObjectTileSpecialBubble)manager.CloneObject(bubble.SceneObject).GetComponent<ObjectTile>()!;
        if (Tree(bubbleCopy.Transform).Any(t => t.LocalScale != Vector3.One) || AnyPlaying(bubbleCopy.m_goTweenNoMatchAni))
            problems.Add("bubble not at rest");

        // A cage caught in its shake: the copy settled.
        h.Set(3, 2, BoardRig.Blue);
        var cage = (ObjectTileSpecialCage)h.Set(3, 2, Cage, layer: 2);
        cage.ShowNoMatchEffect();
        h.StepSeconds(0.04f);
        var cageCopy = (ObjectTileSpecialCage)manager.CloneObject(cage.SceneObject).GetComponent<ObjectTile>()!;
        if (AnyPlaying(cageCopy.m_goTweenNoMatchAni))
            problems.Add("cage still shaking");

        // A mole that is hiding, its helmet tilted: the copy stands up with the helmet straight and showing.
        var mole = (ObjectTileSpecialMole)h.Set(4, 2, MoleDown);
        mole.m_goTrCap!.Transform.LocalEulerAngles = new Vector3(0f, 0f, 12f);
        var moleCopy = (ObjectTileSpecialMole)manager.CloneObject(mole.SceneObject).GetComponent<ObjectTile>()!;
        if (moleCopy.m_goIcon!.spriteName != Tapclear.Assets.ChangeTilePainter.MoleUp
            || moleCopy.m_goTrCap!.Transform.LocalRotation != Quaternion.Identity || moleCopy.m_goTrCap.enabled
            || moleCopy.m_goTrCap.SceneObject.GetComponent<Engine.UI.UIWidget>()!.alpha < 0.99f)
            problems.Add($"mole shows {moleCopy.m_goIcon.spriteName}, helmet {moleCopy.m_goTrCap!.Transform.LocalRotation}");

        // A pizza caught in its hit, turned: the copy upright and still.
        var pizza = (ObjectTileSpecialPizza)h.Set(5, 2, Pizza);
        pizza.m_goTweenDamagedAni!.PlayTweenOpenAnim();
        pizza.m_goIcon!.Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f);
        var pizzaCopy = (ObjectTileSpecialPizza)manager.CloneObject(pizza.SceneObject).GetComponent<ObjectTile>()!;
        if (AnyPlaying(pizzaCopy.m_goTweenDamagedAni) || pizzaCopy.m_goIcon!.Transform.LocalRotation != Quaternion.Identity)
            problems.Add("pizza not at rest");

        // A fugu caught puffing: the copy idles, the puff hidden.
        var fugu = (ObjectTileSpecialFugu)h.Set(6, 2, FuguRight);
        fugu.m_goTcIdle!.SceneObject.SetActive(false);
        fugu.m_goTcDamage!.SceneObject.SetActive(true);
        fugu.m_goTcDamage.PlayTweenOpenAnim();
        var fuguCopy = (ObjectTileSpecialFugu)manager.CloneObject(fugu.SceneObject).GetComponent<ObjectTile>()!;
        if (fuguCopy.m_goTcDamage!.SceneObject.ActiveSelf || !fuguCopy.m_goTcIdle!.SceneObject.ActiveSelf || !AnyPlaying(fuguCopy.m_goTcIdle))
            problems.Add("fugu not idling");

        // A hermit crab caught coming out: the copy sits in its shell.
        var crab = (ObjectTileSpecialHermitCrab)h.Set(2, 4, HermitCrab);
        crab.m_goTcIn!.DisableOpenAnim();
        crab.m_goTcToOut!.PlayTweenOpenAnim();
        var crabCopy = (ObjectTileSpecialHermitCrab)manager.CloneObject(crab.SceneObject).GetComponent<ObjectTile>()!;
        if (AnyPlaying(crabCopy.m_goTcToOut) || !AnyPlaying(crabCopy.m_goTcIn))
            problems.Add("hermit crab not in its shell");

        // The real pieces are left as they were.
        Assert.True(AnyPlaying(crab.m_goTcToOut));
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }
}
