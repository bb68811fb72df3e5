/*
 * Exercises the scene object extensions for layers and positions on small object trees. A headless
 * host is opened before objects are made, and results are read back from the objects and their
 * transforms.
 */
using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Tests.Core;

public class ExtensionSceneTests
{
    [Fact]
    public void ChangeLayersRecursivelyReachesInactiveDescendants()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root.Transform);
        var grandChild = new SceneObject("GrandChild", child.Transform);
        // Switching the middle object off puts both it and its child in an inactive branch, which
        // the layer change must still reach.
        child.SetActive(false);
        var outside = new SceneObject("Outside");

        root.ChangeLayersRecursively(5);

        Assert.Equal([5, 5, 5, 0], new[] { root.Layer, child.Layer, grandChild.Layer, outside.Layer });
    }

    [Fact]
    public void PositionSettersKeepTheOtherCoordinates()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 20, 30);
        var obj = new SceneObject("Obj", parent.Transform);
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);

        obj.SetPosX(7);
        Assert.Equal(new Vector3(7, 2, 3), obj.Transform.LocalPosition);
        obj.SetPosY(8);
        obj.SetPosZ(9);
        Assert.Equal(new Vector3(7, 8, 9), obj.Transform.LocalPosition);
        obj.SetLocalPosition(new Vector2(-1, -2));
        Assert.Equal(new Vector3(-1, -2, 9), obj.Transform.LocalPosition);
        obj.SetPosition(100, 200);
        // World z stays as it was: the parent's 30 plus the local 9 gives 39, so the two-value
        // setter changes x and y only.
        Assert.Equal(new Vector3(100, 200, 39), obj.Transform.Position);
    }
}
