using System.Numerics;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.UI;

/// <summary>
/// Shows a level's lessons one at a time: a gold marker that glides, again and again, from the
/// army's island to the island the lesson is about along a dotted line, with the lesson's line
/// in a pill. A lesson waits until the player has given its number of orders, shows while the
/// army stands on a neighbour of its island and the island is not yet the player's (and, when
/// it asks, only while nobody holds the island), and is done when the player sends the army to
/// that island: an order elsewhere only hides it until the army stands again.
/// </summary>
public class LessonPointer : Behaviour
{
    /// <summary>Seconds the marker takes from the army's island to the target.</summary>
    public const float GLIDE_SECONDS = 1.2f;

    /// <summary>Height over the floors at which the pointer floats, in world units.</summary>
    public const float HEIGHT = 1.5f;

    private readonly List<(LevelLesson Lesson, GameObject Island)> _lessons = new();
    private int _next;
    private int _orders;
    private bool _wasMoving;
    private bool _showing;
    private float _glide;

    /// <summary>The whole pointer, shown and hidden at once; the level sets it.</summary>
    public GameObject? Root { get; set; }

    /// <summary>The dots of the line, first to last; the level sets them.</summary>
    public List<WorldPanel> Dots { get; } = new();

    /// <summary>The gliding marker; the level sets it.</summary>
    public WorldPanel? Marker { get; set; }

    /// <summary>The ring over the target; the level sets it.</summary>
    public WorldPanel? Ring { get; set; }

    /// <summary>The lesson's pill and its text; the level sets them.</summary>
    public GameObject? Pill { get; set; }

    public TextLabel? PillText { get; set; }

    /// <summary>The lesson on show, or null.</summary>
    public LevelLesson? Showing => _showing ? _lessons[_next].Lesson : null;

    /// <summary>The island the pointer points to while it shows.</summary>
    public GameObject? Target => _showing ? _lessons[_next].Island : null;

    /// <summary>How many of the player's orders the game has taken this level.</summary>
    public int Orders => _orders;

    /// <summary>Adds a lesson about <paramref name="island"/>, in the order they are to show.</summary>
    public void Add(LevelLesson lesson, GameObject island) => _lessons.Add((lesson, island));

    protected override void Update()
    {
        if (Root is null) return;
        ArmyManager army = ArmyManager.Instance;
        bool moving = army.IsArmyMoving;
        if (moving && !_wasMoving)
        {
            _orders++;
            // The order's island is the army's island from the moment it is taken: a lesson is
            // learnt by the order it asks for, toward its own island, and by no other.
            if (_showing && ReferenceEquals(army.CurrentIsland, _lessons[_next].Island)) _next++;
        }
        _wasMoving = moving;

        bool show = GameManager.Instance.IsGameStarted && !moving && ShouldShow(army);
        if (show != _showing)
        {
            _showing = show;
            _glide = 0f;
            Root.SetActive(show);
            if (Pill is not null) Pill.SetActive(show && _lessons[_next].Lesson.Text.Length > 0);
            if (show && PillText is not null) PillText.Text = _lessons[_next].Lesson.Text;
        }
        if (!_showing) return;
        Place(army.CurrentIsland!, _lessons[_next].Island, Engine.Time.DeltaTime);
    }

    private bool ShouldShow(ArmyManager army)
    {
        // Lessons whose island is already the player's have nothing left to teach.
        while (_next < _lessons.Count && Owner(_lessons[_next].Island) is { SoldierType: SoldierType.Ally }) _next++;
        if (_next >= _lessons.Count || army.CurrentIsland is null) return false;
        (LevelLesson lesson, GameObject island) = _lessons[_next];
        if (_orders < lesson.After) return false;
        if (lesson.WhenEmpty && (Owner(island)?.SoldierCount ?? 0) > 0) return false;
        // The pointer shows an order the player can give from where the army stands.
        return !ReferenceEquals(island, army.CurrentIsland) && IslandManager.Instance.IslandData.CheckSubscription(army.CurrentIsland, island);
    }

    private static IslandControl? Owner(GameObject island) => island.GetComponentInParent<IslandControl>();

    private void Place(GameObject from, GameObject to, float dt)
    {
        Vector3 a = from.Transform.Position, b = to.Transform.Position;
        Vector3 up = new(0f, HEIGHT, 0f);
        // Start and end at the floors' edges rather than their centres, where the counters float.
        Vector3 start = Vector3.Lerp(a, b, 0.18f) + up, end = Vector3.Lerp(a, b, 0.82f) + up;
        for (int i = 0; i < Dots.Count; i++)
        {
            float t = Dots.Count == 1 ? 0.5f : (float)i / (Dots.Count - 1);
            Point(Dots[i], from, Vector3.Lerp(start, end, t));
        }
        if (Ring is not null) Point(Ring, from, end);
        _glide = (_glide + dt / GLIDE_SECONDS) % 1f;
        if (Marker is not null) Point(Marker, from, Vector3.Lerp(start, end, Smooth(_glide)));
    }

    /// <summary>Puts a panel over a world point, as an offset from the army's island (a panel's own transform is its place on the canvas).</summary>
    private static void Point(WorldPanel panel, GameObject from, Vector3 world)
    {
        panel.Target = from.Transform;
        panel.WorldOffset = world - from.Transform.Position;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
