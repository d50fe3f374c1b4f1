/*
 * Checks what GameObject.Instantiate copies and when the copy wakes. Holder carries one reference
 * into the template's tree, one out of it and a list, so the tests can tell a remapped reference
 * from a kept one, and it notes its own wake-ups.
 */
using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Core;

public class CloneTests
{
    private sealed class Holder : Behaviour
    {
        public GameObject? Inner;
        public GameObject? Outside;
        public List<Transform> Parts = new();
        public List<object> Woken = new();
        /// <summary>
        /// Counts only entries that are this very instance: the template's own wake-up, if the
        /// clone's list holds it, must not pass for one of the clone's.
        /// </summary>
        public int Awoken => Woken.Count(w => ReferenceEquals(w, this));
        protected internal override void Awake() => Woken.Add(this);
    }

    [Fact]
    public void InstantiateClonesTheTreeAndRemapsInnerReferences()
    {
        using var fx = new EngineFixture();
        var outside = new GameObject("outside");
        var template = new GameObject("template") { Tag = "Ally", Layer = 8 };
        var inner = new GameObject("inner", template.Transform);
        inner.Transform.LocalPosition = new Vector3(0, 1, 0);
        var h = template.AddComponent<Holder>(x => { x.Inner = inner; x.Outside = outside; x.Parts.Add(inner.Transform); });

        GameObject clone = GameObject.Instantiate(template, new Vector3(5, 0, 0), EngineMath.TurnY(90));
        var ch = clone.GetComponent<Holder>()!;

        Assert.NotSame(h, ch);
        Assert.Equal("template(Clone)", clone.Name);
        Assert.Equal("Ally", clone.Tag);
        Assert.Equal(8, clone.Layer);
        Assert.NotSame(inner, ch.Inner);
        Assert.Same(clone.Transform.GetChild(0).GameObject, ch.Inner);
        Assert.Same(outside, ch.Outside);
        Assert.NotSame(h.Parts, ch.Parts);
        Assert.Same(ch.Inner!.Transform, ch.Parts[0]);
        Assert.Equal(1, ch.Awoken);
        // The inner object sits at (0, 1, 0), on the axis of the 90 degree turn, so the turn
        // leaves it in place and only the offset moves it, to (5, 1, 0).
        Vector3 p = ch.Inner.Transform.Position;
        Assert.Equal(5f, p.X, 4);
        Assert.Equal(1f, p.Y, 4);
    }

    [Fact]
    public void CloneOfInactiveTemplateStaysInactiveAndAsleep()
    {
        using var fx = new EngineFixture();
        var template = new GameObject("t");
        template.AddComponent<Holder>();
        // The template has already woken by now; the clone must still start at zero.
        template.SetActive(false);
        GameObject clone = GameObject.Instantiate(template);
        Assert.False(clone.ActiveSelf);
        Assert.Equal(0, clone.GetComponent<Holder>()!.Awoken);
        clone.SetActive(true);
        Assert.Equal(1, clone.GetComponent<Holder>()!.Awoken);
    }
}
