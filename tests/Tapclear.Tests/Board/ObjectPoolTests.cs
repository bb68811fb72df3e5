/*
 * Checks how the object pool creates, hands out, takes back and parents objects, using a
 * registered test template whose factory counts its runs in m_made. The constructor starts the
 * headless host, registers the template and gives the pool its parents. Each test then draws
 * objects through rows built by Row and compares m_made with the free count. xUnit builds a new
 * instance of the class for each test, so the count starts at zero every time, and Dispose removes
 * the template before it closes the host.
 */
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Tests.Board;

internal sealed class KeyedObject : ObjectBase
{
    /// <summary>
    /// Stays -1 until the pool hands the object out, so a key left unset cannot pass for a row's
    /// key.
    /// </summary>
    public int Key = -1;

    /// <summary>
    /// Records the key passed at hand-out, which lets a test see which row an object was last drawn
    /// for.
    /// </summary>
    public override void GetObject(int key)
    {
        base.GetObject(key);
        Key = key;
    }
}

public class ObjectPoolTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ObjectPool m_pool;
    /// <summary>
    /// Counts objects built by the factory, not objects handed out; a reused object leaves it
    /// unchanged.
    /// </summary>
    private int m_made;

    public ObjectPoolTests()
    {
        Debug.WriteToFile = false;
        Debug.WriteToConsole = false;
        // The name carries the "Templates/" prefix that the rows leave out: a row naming
        // "Test/Pooled" is served by this entry.
        Templates.Register("Templates/Test/Pooled", () =>
        {
            m_made++;
            var go = new SceneObject("Pooled");
            go.AddComponent<KeyedObject>();
            return go;
        });
        m_pool = new SceneObject("Pool").AddComponent<ObjectPool>();
        // The parents are named L0 to L4, so a test can tell by name which layer the pool picked.
        var layers = Enumerable.Range(0, 5).Select(i => new SceneObject("L" + i).Transform).ToArray();
        m_pool.Init(layers, new SceneObject("E").Transform, new SceneObject("V").Transform);
    }

    public void Dispose()
    {
        Templates.Unregister("Templates/Test/Pooled");
        m_host.Dispose();
    }

    [Fact]
    public void A_session_without_a_level_preloads_nothing_and_does_not_fail()
    {
        using var log = new LogCapture();
        var slot = new SceneObject("Slot").AddComponent<GameSlot>();
        m_pool.PreloadAfterGameMap(slot);
        Assert.Equal(0, m_made);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Only the key and the template name are set; the default template is the one the constructor
    /// registers.
    /// </summary>
    private static CSVObjectTileInfo Row(int key, string template = "Test/Pooled") => new() { key = key, templateName = template };

    /// <summary>
    /// Tiles and events are built ten at a time, effects one at a time, and only when no free
    /// object is left. The 11th tile therefore triggers a second batch: 20 made, 11 taken, 9 free.
    /// </summary>
    [Theory]
    [InlineData(ObjectPool.Type.Tile, 1, 10)]
    [InlineData(ObjectPool.Type.Tile, 10, 10)]
    [InlineData(ObjectPool.Type.Tile, 11, 20)]
    [InlineData(ObjectPool.Type.Effect, 1, 1)]
    [InlineData(ObjectPool.Type.Effect, 3, 3)]
    [InlineData(ObjectPool.Type.Event, 12, 20)]
    public void GroupsGrowByTheirStep(ObjectPool.Type type, int takes, int made)
    {
        CSVObjectTileInfo row = Row(1);
        var taken = new List<ObjectBase>();
        for (int i = 0; i < takes; i++)
            taken.Add(m_pool.GetObject(type, row, null)!);
        Assert.Equal(made, m_made);
        Assert.Equal(takes, taken.Distinct().Count());
        Assert.All(taken, o => Assert.True(o.isObjectOn && o.SceneObject.ActiveSelf));
        Assert.Equal(made - takes, m_pool.GetFreeCount(type, row));
    }

    /// <summary>
    /// Free objects form a queue: takes come from the front and returns go to the back.
    /// </summary>
    [Fact]
    public void ObjectsComeBackOldestFirstAndNeverTwice()
    {
        CSVObjectTileInfo row = Row(1);
        ObjectBase a = m_pool.GetObject(ObjectPool.Type.Tile, row, null)!;
        ObjectBase b = m_pool.GetObject(ObjectPool.Type.Tile, row, null)!;
        m_pool.ReturnObject(ObjectPool.Type.Tile, row, a);
        m_pool.ReturnObject(ObjectPool.Type.Tile, row, b);
        // The capture covers only the second return of b, which must be refused with exactly one
        // error line.
        using (var log = new LogCapture())
        {
            m_pool.ReturnObject(ObjectPool.Type.Tile, row, b);
            Assert.Single(log.Errors);
        }
        var handed = new List<ObjectBase>();
        for (int i = 0; i < 10; i++)
            handed.Add(m_pool.GetObject(ObjectPool.Type.Tile, row, null)!);
        // The 8 never used first, then a, then b; b (returned twice) is handed out once.
        Assert.Equal(10, handed.Distinct().Count());
        Assert.Same(a, handed[8]);
        Assert.Same(b, handed[9]);
        // Eight unused objects plus a and b cover the ten takes, so no second batch is built.
        Assert.Equal(10, m_made);
    }

    /// <summary>
    /// Free objects are grouped by template rather than by row key. The batch built for row 1 also
    /// serves row 2, and the key is applied at hand-out, so the second object reports 2.
    /// </summary>
    [Fact]
    public void RowsSharingATemplateShareFreeObjects()
    {
        ObjectBase first = m_pool.GetObject(ObjectPool.Type.Tile, Row(1), null)!;
        var second = (KeyedObject)m_pool.GetObject(ObjectPool.Type.Tile, Row(2), null)!;
        Assert.Equal(10, m_made);
        Assert.NotSame(first, second);
        Assert.Equal(2, second.Key);
    }

    [Fact]
    public void RowsNamingATemplateEachInTheirOwnStringShareFreeObjects()
    {
        // The tables read every row's template name into a string of its own.
        var own = new string("Test/Pooled".AsSpan());
        // Ten are built and one is taken and returned to the back of the queue, so the next take
        // gets a different object and leaves nine free. Matching names by reference instead of by
        // content would build a second batch of ten.
        ObjectBase first = m_pool.GetObject(ObjectPool.Type.Tile, Row(1), null)!;
        m_pool.ReturnObject(ObjectPool.Type.Tile, Row(1), first);
        ObjectBase second = m_pool.GetObject(ObjectPool.Type.Tile, Row(2, own), null)!;
        Assert.Equal(10, m_made);
        Assert.NotSame(first, second);
        Assert.Equal(9, m_pool.GetFreeCount(ObjectPool.Type.Tile, Row(3, new string(own.AsSpan()))));
    }

    [Fact]
    public void MissingTemplateGivesNullWithALogLine()
    {
        using var log = new LogCapture();
        Assert.Null(m_pool.GetObject(ObjectPool.Type.Tile, Row(1, "Test/Missing"), null));
        Assert.Contains(log.Errors, e => e.StartsWith("[ObjectPool] GetObject", StringComparison.Ordinal));
    }

    [Fact]
    public void LoadToTopsUpAndPreloadAddsMore()
    {
        CSVObjectTileInfo row = Row(1);
        // LoadObjectTo fills up to a total: 5 builds five, and 3 then builds none because five are
        // already free. LoadObjectForPreload adds its count regardless, giving 5 + 3 = 8.
        m_pool.LoadObjectTo(ObjectPool.Type.Tile, row, 5);
        m_pool.LoadObjectTo(ObjectPool.Type.Tile, row, 3);
        Assert.Equal(5, m_made);
        m_pool.LoadObjectForPreload(ObjectPool.Type.Tile, row, 3);
        Assert.Equal(8, m_pool.GetFreeCount(ObjectPool.Type.Tile, row));
    }

    [Fact]
    public void ParentsByTypeAndLayer()
    {
        using var log = new LogCapture();
        Assert.Equal("L3", m_pool.GetParent(ObjectPool.Type.Tile, 3)!.SceneObject.Name);
        Assert.Equal("E", m_pool.GetParent(ObjectPool.Type.Effect, 3)!.SceneObject.Name);
        Assert.Equal("V", m_pool.GetParent(ObjectPool.Type.Event, -1)!.SceneObject.Name);
        // Only tiles need a valid layer index; the effect and event parents above ignore it. This
        // call and the next return null and log one line each, in the order checked below.
        Assert.Null(m_pool.GetParent(ObjectPool.Type.Tile, -1));
        Assert.Null(m_pool.GetParent(ObjectPool.Type.None, 0));
        Assert.Equal(new[] { "[ObjectPool] Error GetParent Type.Tile. Invalid layerIdx", "[ObjectPool] Error Type:None" }, log.Errors);
    }
}
