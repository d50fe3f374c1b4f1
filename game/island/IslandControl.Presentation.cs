using System.Globalization;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;

namespace Varnhold.Island;

/// <summary>How an island shows its state: its parts' colours, its counter, its arrow and its doors.</summary>
public partial class IslandControl
{
    /// <summary>
    /// The owner's plain colours on every part, except that an enemy island showing an outline
    /// (or the target highlight) on its first part keeps an outline, in the enemy's colours.
    /// </summary>
    public void ChangeIslandColor(SoldierType soldierType)
    {
        ColorManager colors = _colorManagerInstance ?? ColorManager.Instance;
        bool outlined = false;
        if (soldierType == SoldierType.Enemy && _doorList.Count > 0)
        {
            Color? current = _doorList[0]?.doorGo?.GetComponent<MeshRenderer>()?.Material?.Color;
            outlined = current is Color c && IsOutlineColour(colors, c);
        }
        foreach (DoorData part in _doorList)
        {
            if (part?.doorGo is null) continue;
            MeshRenderer? renderer = part.doorGo.GetComponent<MeshRenderer>();
            if (renderer is null)
            {
                Log.Info("Renderer is null!");
                continue;
            }
            bool isDark = part.doorGo.CompareTag("Darker");
            if (outlined) colors.ColorizeRendererOutline(renderer, soldierType, isDark);
            else colors.ColorizeRenderer(renderer, soldierType, isDark);
        }
    }

    private static bool IsOutlineColour(ColorManager colors, Color c)
    {
        foreach (Material? m in new[]
                 {
                     colors.RimMaterialOutline, colors.TargetMaterialOutline, colors.RedMaterialOutline,
                     colors.BlueMaterialOutline, colors.RedMaterialOutline2, colors.BlueMaterialOutline2,
                 })
            if (m is not null && m.Color == c) return true;
        return false;
    }

    /// <summary>The outlined colours of <paramref name="soldierType"/> on every part.</summary>
    public void ChangeIslandOutlineColor(SoldierType soldierType)
    {
        ColorManager colors = _colorManagerInstance ?? ColorManager.Instance;
        foreach (DoorData part in _doorList)
        {
            if (part?.doorGo is null) continue;
            MeshRenderer? renderer = part.doorGo.GetComponent<MeshRenderer>();
            if (renderer is null)
            {
                Log.Info("Renderer is null!");
                continue;
            }
            colors.ColorizeRendererOutline(renderer, soldierType, part.doorGo.CompareTag("Darker"));
        }
    }

    /// <summary>The target highlight on every part.</summary>
    public void ChangeIslandTargetColor()
    {
        ColorManager colors = _colorManagerInstance ?? ColorManager.Instance;
        foreach (DoorData part in _doorList)
        {
            if (part?.doorGo is null) continue;
            MeshRenderer? renderer = part.doorGo.GetComponent<MeshRenderer>();
            if (renderer is null)
            {
                Log.Info("Renderer is null!");
                continue;
            }
            colors.ColorizeRendererAsTarget(renderer);
        }
    }

    /// <summary>Shows the owner's counter with the count (before play too when <paramref name="value"/> is true), or hides all three.</summary>
    private void UpdateIslandCanvas(bool value)
    {
        if (_soldierCount >= 1 && (IsGameStarted || value))
        {
            IslandCanvasData shown;
            IslandCanvasData[] hidden;
            switch (_soldierType)
            {
                case SoldierType.Unbiased:
                    shown = _unbiasedCanvasData;
                    hidden = new[] { _allyCanvasData, _enemyCanvasData };
                    break;
                case SoldierType.Enemy:
                    shown = _enemyCanvasData;
                    hidden = new[] { _allyCanvasData, _unbiasedCanvasData };
                    break;
                case SoldierType.Ally:
                    shown = _allyCanvasData;
                    hidden = new[] { _enemyCanvasData, _unbiasedCanvasData };
                    break;
                default:
                    Log.Info("Error! " + this);
                    return;
            }
            shown.gameObject?.SetActive(true);
            if (shown.text is not null) shown.text.Text = _soldierCount.ToString(CultureInfo.InvariantCulture);
            foreach (IslandCanvasData h in hidden) h.gameObject?.SetActive(false);
            return;
        }
        _allyCanvasData.gameObject?.SetActive(false);
        _enemyCanvasData.gameObject?.SetActive(false);
        _unbiasedCanvasData.gameObject?.SetActive(false);
    }

    /// <summary>Hides the three counters.</summary>
    public void CloseAllIslandDataUIs()
    {
        _allyCanvasData.DeactivateCanvasData();
        _enemyCanvasData.DeactivateCanvasData();
        _unbiasedCanvasData.DeactivateCanvasData();
    }

    /// <summary>Shows or hides the arrow; nothing changes when it is already so.</summary>
    public void SetActiveness(bool value)
    {
        if (_arrowOrigin is not null && _arrowOrigin.ActiveSelf != value) _arrowOrigin.SetActive(value);
    }

    /// <summary>Turns the arrow to a compass angle: (0, sin h, 0, cos h) with h = angle × 0.017453292 × 0.5.</summary>
    public void SetRotationOfArrow(float angle)
    {
        if (_arrowOrigin is null) return;
        float h = angle * 0.017453292f * 0.5f;
        _arrowOrigin.Transform.Rotation = new System.Numerics.Quaternion(0f, MathF.Sin(h), 0f, MathF.Cos(h));
    }

    /// <summary>Raises the first door facing <paramref name="door"/> over a second.</summary>
    public void ActivateDoor(DoorEnum door)
    {
        _doorToMove = null;
        foreach (DoorData d in _doorList)
        {
            if (d is not null && d.doorEnum == door)
            {
                _doorToMove = d.doorGo;
                break;
            }
        }
        if (_doorToMove is null)
        {
            Log.Error("DoorToMove is empty! " + this);
            return;
        }
        float height = (_islandManagerInstance ?? IslandManager.Instance).DoorHeight;
        _doorTargetPosition = Transform.Position + System.Numerics.Vector3.UnitY * 2.5f * height;
        _doorToMove.Transform.DoMoveY(_doorTargetPosition.Y, 1f).OnComplete(() => _doorToMove = null);
    }
}
