/*
 * Tests a binder component that fills its own fields from child objects of the same name before
 * its Init runs. A shared builder makes one panel tree with duplicates, a hidden child, a derived
 * component and a nested binder, and returns the objects by key so each test can compare
 * references. The fixture's field names must match the object names, since that is how they are
 * paired.
 */
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Tests.Core;

public class MonoBinderTests
{
    public class Marker : Component
    {
    }

    public sealed class DerivedMarker : Marker
    {
    }

    public sealed class InnerBinder : MonoBinder
    {
        public SceneObject? m_goDeep;
    }

    public sealed class PanelBinder : MonoBinder
    {
        public SceneObject? m_goIcon;
        public Transform? m_goTitle;
        /// <summary>
        /// A private field is bound like a public one; the property below only lets the test read
        /// it.
        /// </summary>
        private Marker? m_goTitleMarker = null;
        public Marker? m_goBase;
        public InnerBinder? m_goInner;
        public SceneObject? m_goDeep;
        public SceneObject? m_goMissing;
        /// <summary>
        /// The name starts like the bound fields, but the value must stay 3, as an int is nothing a
        /// child object can supply.
        /// </summary>
        public int m_goIconCount = 3;
        public int initCalls;
        public bool boundBeforeInit;

        public Marker? TitleMarker => m_goTitleMarker;

        protected override void Init()
        {
            initCalls++;
            // Recorded inside Init, because a check made afterwards could not tell whether the
            // binding came first.
            boundBeforeInit = m_goIcon != null;
        }
    }

    private static (PanelBinder Binder, Dictionary<string, SceneObject> Objects) Build()
    {
        var objects = new Dictionary<string, SceneObject>();
        SceneObject Make(string name, SceneObject parent, string key)
        {
            var o = new SceneObject(name, parent.Transform);
            objects[key] = o;
            return o;
        }

        var root = new SceneObject("Panel");
        PanelBinder binder;
        // The binder is added before its children exist, so its start has to wait for the end of
        // this scope; otherwise it would find nothing to bind.
        using (SceneBuild.Begin())
        {
            binder = root.AddComponent<PanelBinder>();
            SceneObject group = Make("Group", root, "group");
            // Two objects share this name. The test expects the panel's direct child, made second,
            // and not the one nested in the group.
            Make("m_goIcon", group, "icon1");
            Make("m_goIcon", root, "icon2");
            Make("m_goTitle", root, "title");
            SceneObject hidden = Make("m_goTitleMarker", root, "titleMarker");
            hidden.AddComponent<Marker>();
            hidden.SetActive(false);
            // The field asks for Marker and the object carries only the derived type, which the
            // test expects to stay unbound: the component type must match exactly.
            Make("m_goBase", root, "base").AddComponent<DerivedMarker>();
            SceneObject inner = Make("m_goInner", root, "inner");
            inner.AddComponent<InnerBinder>();
            Make("m_goDeep", inner, "deep");
        }
        return (binder, objects);
    }

    [Fact]
    public void FieldsAreFilledByNameAndTypeBeforeInit()
    {
        using var host = new HeadlessHost();
        var (binder, o) = Build();

        Assert.Same(o["icon2"], binder.m_goIcon);
        Assert.Same(o["title"].Transform, binder.m_goTitle);
        Assert.Same(o["titleMarker"].GetComponent<Marker>(), binder.TitleMarker);
        Assert.Null(binder.m_goBase);
        Assert.Null(binder.m_goMissing);
        Assert.Equal(3, binder.m_goIconCount);
        Assert.Equal(1, binder.initCalls);
        Assert.True(binder.boundBeforeInit);
    }

    [Fact]
    public void ANestedBinderOwnsItsSubtree()
    {
        using var host = new HeadlessHost();
        var (binder, o) = Build();

        InnerBinder inner = o["inner"].GetComponent<InnerBinder>()!;
        Assert.Same(inner, binder.m_goInner);
        // The panel has a field of this name too, but the only matching object lies under the
        // inner binder, which claims it. The outer search stops at the nested binder, though it
        // still binds that object itself.
        Assert.Null(binder.m_goDeep);
        Assert.Same(o["deep"], inner.m_goDeep);
    }
}
