using System.Numerics;
using Varnhold.Managers;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.UI;

/// <summary>
/// The count an army carries over its leader's head while it marches, so that a player can judge
/// a fight before it lands. One per side; it shows only between an order and the arrival (on an
/// island the island's own counter tells the same number) and rises with the growing leader.
/// </summary>
public class MarchCounter : Behaviour
{
    /// <summary>Height of a soldier figure at scale 1, in world units.</summary>
    public const float FIGURE_HEIGHT = 2.2f;

    /// <summary>Room between the top of the leader's head and the counter.</summary>
    public const float HEAD_ROOM = 1.4f;

    private bool _isEnemy;

    /// <summary>The panel shown and hidden; the level sets it.</summary>
    public GameObject? Panel { get; set; }

    /// <summary>Places the panel over the leader; the level sets it.</summary>
    public WorldPanel? Follow { get; set; }

    /// <summary>The number; the level sets it.</summary>
    public TextLabel? Text { get; set; }

    /// <summary>True for the opponent's army, false for the player's; the level sets it.</summary>
    public bool IsEnemy { get => _isEnemy; set => _isEnemy = value; }

    /// <summary>The army's size while it marches, or null while it stands (or has no leader).</summary>
    public int? MarchingCount(out GameObject? leader)
    {
        leader = null;
        if (_isEnemy)
        {
            AIManager ai = AIManager.Instance;
            if (!ai.IsEnemyArmyMoving || ai.EnemyControlList.Count == 0) return null;
            leader = ai.MainEnemy;
            return EngineObject.Exists(leader) ? ai.EnemyControlList.Count : null;
        }
        ArmyManager army = ArmyManager.Instance;
        if (!army.IsArmyMoving || army.AllyControlList.Count == 0) return null;
        leader = army.MainCharacter;
        return EngineObject.Exists(leader) ? army.AllyControlList.Count : null;
    }

    /// <summary>The size an island counter would have where the leader is, by the view layout's own rule for an island of size 1.</summary>
    private void SizeLikeIslandCounters()
    {
        Camera? cam = Engine.Cameras.CurrentMainCamera();
        Canvas? canvas = Panel!.GetComponentInParent<Canvas>();
        if (cam is null || canvas is null) return;
        Vector3 at = Follow!.WorldPoint;
        Vector3 l = cam.WorldToScreenPoint(at - Vector3.UnitX * ISLAND_HALF_SIDE);
        Vector3 r = cam.WorldToScreenPoint(at + Vector3.UnitX * ISLAND_HALF_SIDE);
        float ui = Engine.Settings.UiScale;
        float scale = Math.Clamp(MathF.Abs(r.X - l.X) * ViewLayout.COUNTER_SHARE / ViewLayout.COUNTER_WIDTH,
            ViewLayout.MIN_COUNTER_SCALE * ui, ViewLayout.MAX_COUNTER_SCALE * ui);
        float local = scale / MathF.Max(1e-4f, canvas.ScaleFactor);
        var ls = new Vector3(local, local, 1f);
        if (Panel.Transform.LocalScale != ls) Panel.Transform.LocalScale = ls;
    }

    /// <summary>Half the side of an island of size 1: the counters are sized to the island they float over.</summary>
    private const float ISLAND_HALF_SIDE = 8f;

    protected override void Update()
    {
        if (Panel is null || Follow is null || Text is null) return;
        bool playing = GameManager.Instance.IsGameStarted;
        GameObject? leader = null;
        int? count = playing ? MarchingCount(out leader) : null;
        if (count is null || leader is null)
        {
            if (Panel.ActiveSelf) Panel.SetActive(false);
            return;
        }
        Transform t = leader.Transform;
        Follow.Target = t;
        Follow.WorldOffset = new Vector3(0f, FIGURE_HEIGHT * t.LocalScale.Y + HEAD_ROOM, 0f);
        SizeLikeIslandCounters();
        string text = count.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Text.Text != text) Text.Text = text;
        if (!Panel.ActiveSelf) Panel.SetActive(true);
    }
}
