/*
 * Checks that a view follows one bound object at a time and lets go of it when rebound or
 * destroyed. ScoreView logs the bound name on each redraw and Score counts its handlers, so the
 * tests see both stray redraws and leftover subscriptions. xUnit builds the class anew for each
 * test, so each gets its own engine fixture.
 */
using Varnhold.Platform.Core;
using Zorvane.Core.UI;

namespace Varnhold.Tests.UI;

public sealed class UIViewTests : IDisposable
{
    private readonly EngineFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    public sealed class Score : IPresentable
    {
        public string Name = "";
        public event Action? OnUpdatedEvent;
        public void Changed() => OnUpdatedEvent?.Invoke();
        public int Subscribers => OnUpdatedEvent?.GetInvocationList().Length ?? 0;
    }

    public sealed class ScoreView : UIView<Score>
    {
        public List<string> Drawn { get; } = new();
        protected override void UpdateView() => Drawn.Add(_boundObject!.Name);
    }

    [Fact]
    public void A_view_rebound_to_a_second_object_redraws_only_for_that_one()
    {
        var view = new GameObject("view").AddComponent<ScoreView>();
        var a = new Score { Name = "A" };
        var b = new Score { Name = "B" };

        view.Setup(a);
        view.Setup(b);
        a.Changed();
        b.Changed();

        // Each Setup draws once, giving A then B; a's change adds nothing, and b's adds the second
        // B.
        Assert.Equal(new[] { "A", "B", "B" }, view.Drawn);
        Assert.Same(b, view.GetBoundObject());
        Assert.Equal(0, a.Subscribers);
    }

    [Fact]
    public void A_destroyed_view_leaves_its_object()
    {
        var view = new GameObject("view").AddComponent<ScoreView>();
        var a = new Score { Name = "A" };
        view.Setup(a);

        GameObject.Destroy(view.GameObject);
        _fx.Frames(1);
        a.Changed();

        Assert.Equal(0, a.Subscribers);
        Assert.Equal(new[] { "A" }, view.Drawn);
    }
}
