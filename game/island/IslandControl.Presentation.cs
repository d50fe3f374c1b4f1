using Varnhold.Desktop;
using System.Numerics;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Physics;
using Varnhold.Platform.Services;
using Varnhold.UI;

namespace Varnhold.Island;

/// <summary>The island's presentation: colours, counters, arrow, doors, castle, particles and the leaders' facing.</summary>
public partial class IslandControl
{
    private const float CASTLE_BLAST_RADIUS = 5f;
    private const float CASTLE_BLAST_FORCE = 10f;
    private const float CASTLE_BLAST_UPWARD = 2f;

    private static readonly List<Collider> CastleOverlap = new();

    /// <summary>
    /// Plain colours of <paramref name="soldierType"/> on every part. An enemy island that shows
    /// an outline or the target highlight keeps an outline in the enemy's colours, so that
    /// enemy islands stay marked after a drag; other owners always go back to plain colours.
    /// </summary>
    public void ChangeIslandColor(SoldierType soldierType)
    {
        bool outlined = soldierType == SoldierType.Enemy && FirstPartShowsOutline();
        ColorManager colors = ColorManager.Instance;
        foreach (DoorData? door in _doorList)
        {
            if (door?.doorGo is null) continue;
            MeshRenderer? renderer = door.doorGo.GetComponent<MeshRenderer>();
            if (renderer is null)
            {
                Engine.Log.Info("Renderer is null!");
                continue;
            }
            bool isDark = door.doorGo.CompareTag("Darker");
            if (outlined) colors.ColorizeRendererOutline(renderer, soldierType, isDark);
            else colors.ColorizeRenderer(renderer, soldierType, isDark);
        }
    }

    private bool FirstPartShowsOutline()
    {
        if (_doorList.Count == 0) return false;
        Material? current = _doorList[0]?.doorGo?.GetComponent<MeshRenderer>()?.Material;
        if (current is null) return false;
        ColorManager c = ColorManager.Instance;
        return SameColor(current, c.RimMaterialOutline) || SameColor(current, c.TargetMaterialOutline)
            || SameColor(current, c.RedMaterialOutline) || SameColor(current, c.BlueMaterialOutline)
            || SameColor(current, c.RedMaterialOutline2) || SameColor(current, c.BlueMaterialOutline2);
    }

    private static bool SameColor(Material a, Material? b) => b is not null && a.Color == b.Color;

    /// <summary>Outlined colours of <paramref name="soldierType"/> on every part (the island can be reached from the player's).</summary>
    public void ChangeIslandOutlineColor(SoldierType soldierType)
    {
        ColorManager colors = ColorManager.Instance;
        foreach (DoorData? door in _doorList)
        {
            if (door?.doorGo is null) continue;
            MeshRenderer? renderer = door.doorGo.GetComponent<MeshRenderer>();
            if (renderer is null)
            {
                Engine.Log.Info("Renderer is null!");
                continue;
            }
            colors.ColorizeRendererOutline(renderer, soldierType, door.doorGo.CompareTag("Darker"));
        }
    }

    /// <summary>The target highlight on every part (the drag points at this island).</summary>
    public void ChangeIslandTargetColor()
    {
        ColorManager colors = ColorManager.Instance;
        foreach (DoorData? door in _doorList)
        {
            if (door?.doorGo is null) continue;
            MeshRenderer? renderer = door.doorGo.GetComponent<MeshRenderer>();
            if (renderer is null)
            {
                Engine.Log.Info("Renderer is null!");
                continue;
            }
            colors.ColorizeRendererAsTarget(renderer);
        }
    }

    /// <summary>
    /// What the island's counter shows: its count less the soldiers ordered away who have not yet
    /// stepped off. The marching counter carries those, so one army is never counted twice.
    /// </summary>
    public int StayingCount
    {
        get
        {
            int count = _soldierCount;
            foreach (IslandControlData leaving in _islandControlExitList)
                if (leaving.soldierType == _soldierType) count -= leaving.soldierCount;
            return Math.Max(0, count);
        }
    }

    /// <summary>Brings the counter up to date after an order took soldiers away from the island.</summary>
    public void RefreshCounter() => UpdateIslandCanvas(false);

    /// <summary>
    /// Shows the owner's counter with what stays on the island, when someone does and the game
    /// is on (or <paramref name="value"/> asks to show it anyway, as in the menu before play);
    /// otherwise hides all three.
    /// </summary>
    private void UpdateIslandCanvas(bool value)
    {
        if (StayingCount >= 1 && (IsGameStarted || value))
        {
            switch (_soldierType)
            {
                case SoldierType.Unbiased:
                    ShowCounter(_unbiasedCanvasData);
                    _allyCanvasData.DeactivateCanvasData();
                    _enemyCanvasData.DeactivateCanvasData();
                    break;
                case SoldierType.Enemy:
                    ShowCounter(_enemyCanvasData);
                    _allyCanvasData.DeactivateCanvasData();
                    _unbiasedCanvasData.DeactivateCanvasData();
                    break;
                case SoldierType.Ally:
                    ShowCounter(_allyCanvasData);
                    _enemyCanvasData.DeactivateCanvasData();
                    _unbiasedCanvasData.DeactivateCanvasData();
                    break;
                default:
                    Engine.Log.Info("Error! " + this);
                    break;
            }
            return;
        }
        _allyCanvasData.DeactivateCanvasData();
        _enemyCanvasData.DeactivateCanvasData();
        _unbiasedCanvasData.DeactivateCanvasData();
    }

    private void ShowCounter(IslandCanvasData counter)
    {
        counter.gameObject?.SetActive(true);
        if (counter.text is not null) counter.text.Text = NumberFormat.Count(StayingCount);
    }

    /// <summary>Hides the three counters.</summary>
    public void CloseAllIslandDataUIs()
    {
        _allyCanvasData.DeactivateCanvasData();
        _enemyCanvasData.DeactivateCanvasData();
        _unbiasedCanvasData.DeactivateCanvasData();
    }

    /// <summary>Shows or hides the direction arrow.</summary>
    public void SetActiveness(bool value)
    {
        if (_arrowOrigin is null) return;
        if (_arrowOrigin.ActiveSelf != value) _arrowOrigin.SetActive(value);
    }

    /// <summary>Turns the arrow to a compass angle: positive angles turn from forward toward the right.</summary>
    public void SetRotationOfArrow(float angle)
    {
        if (_arrowOrigin is null) return;
        float h = angle * EngineMath.DEGREE_TO_RADIANT * 0.5f;
        _arrowOrigin.Transform.Rotation = new Quaternion(0f, MathF.Sin(h), 0f, MathF.Cos(h));
    }

    /// <summary>Raises the first door facing <paramref name="door"/> over a second.</summary>
    public void ActivateDoor(DoorEnum door)
    {
        _doorToMove = GetDoor(door);
        if (_doorToMove is null)
        {
            Engine.Log.Error("DoorToMove is empty! " + this);
            return;
        }
        _doorTargetPosition = Transform.Position + new Vector3(0, 1, 0) * 2.5f * IslandManager.Instance.DoorHeight;
        _doorToMove.Transform.DoMoveY(_doorTargetPosition.Y, 1f).OnComplete(() => _doorToMove = null);
    }

    private GameObject? GetDoor(DoorEnum doorEnum)
    {
        foreach (DoorData? door in _doorList)
            if (door is not null && door.doorEnum == doorEnum) return door.doorGo;
        return null;
    }

    /// <summary>
    /// The castle falls: its pieces become free bodies under gravity, and every piece on the
    /// "Castle" layer within reach is blown away from a point one unit above the island.
    /// </summary>
    public void DestroyCastle()
    {
        foreach (GameObject part in _castleParts)
        {
            Rigidbody? body = part.GetComponent<Rigidbody>();
            if (body is null) continue;
            body.UseGravity = true;
            body.IsKinematic = false;
            body.CollisionDetection = CollisionDetectionMode.Continuous;
        }
        Vector3 centre = Transform.Position + new Vector3(0, 1, 0);
        int castleLayer = Layers.NameToLayer("Castle");
        CastleOverlap.Clear();
        Engine.Physics.OverlapSphere(centre, CASTLE_BLAST_RADIUS, Layers.AllMask, CastleOverlap);
        foreach (Collider collider in CastleOverlap)
        {
            if (collider.GameObject.Layer != castleLayer) continue;
            Rigidbody? body = collider.GetComponent<Rigidbody>();
            body?.AddExplosionForce(CASTLE_BLAST_FORCE, centre, CASTLE_BLAST_RADIUS, CASTLE_BLAST_UPWARD);
        }
    }

    /// <summary>The two leaders turn toward each other.</summary>
    public void LookRotationWhenFighting()
    {
        GameObject? main = ArmyManager.Instance.MainCharacter;
        GameObject? enemy = AIManager.Instance.MainEnemy;
        if (main is null || enemy is null) return;
        main.Transform.LookAt(enemy.Transform.Position);
        enemy.Transform.LookAt(main.Transform.Position);
    }

    private void PlayCaptureParticle()
    {
        Restart(_captureParticle);
        Engine.Sounds.Play(GameSounds.Capture);
    }

    private void PlayCollideParticle() => Restart(_collideParticle);

    private static void Restart(ParticleSystem? particle)
    {
        if (particle is null) return;
        if (particle.IsPlaying) particle.Stop();
        particle.Play();
    }
}
