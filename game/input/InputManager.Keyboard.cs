using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;

namespace Varnhold.Managers;

// Orders for players who cannot drag. A direction key is a press and a drag toward that side of
// the screen, the send key the release: the same checks, the same arrow and highlight, and the
// order goes through the same call with the target highlighted last.
public partial class InputManager
{
    /// <summary>How far, in screen pixels, a direction key reaches from the army's island to find the ground direction.</summary>
    private const float KEY_REACH_PIXELS = 120f;

    private bool _isKeyboardAiming;
    private float _keyboardAngle;

    /// <summary>True between a direction key and the key that sends the order.</summary>
    public bool IsKeyboardAiming => _isKeyboardAiming;

    /// <summary>
    /// Points the arrow of the army's island toward the side of the screen <paramref name="screenDirection"/>
    /// gives (x right, y down, any length). The first key of an order shows the arrow as a press
    /// does; each key then turns it as a drag that way would. Ignored outside play, while the army
    /// walks, and while the pointer is following a drag.
    /// </summary>
    public void AimByKeyboard(Vector2 screenDirection)
    {
        if (!IsGameStarted || _isMouseButtonDown) return;
        if (!_isKeyboardAiming)
        {
            // As a press while the army walks: nothing is followed.
            if (IsArmyMoving) return;
            _isKeyboardAiming = true;
            _keyboardAngle = 0f;
            _islandManagerInstance?.SetActivenessOfArrowIndicator(ArmyIsland, true);
            SetArrowIndicatorAndIslandColor2(ArmyIsland, 0f);
        }
        if (!TryGroundDirection(screenDirection, out Vector3 ground)) return;
        _keyboardAngle = SnapDirection(ground);
        SetArrowIndicatorAndIslandColor(ArmyIsland, _keyboardAngle);
    }

    /// <summary>Sends the order the direction keys set up, as releasing a drag does; nothing without one.</summary>
    public void SendKeyboardOrder()
    {
        if (!_isKeyboardAiming) return;
        _isKeyboardAiming = false;
        if (!IsGameStarted) return;
        _islandManagerInstance?.SetActivenessOfArrowIndicator(ArmyIsland, false);
        TriggerIslandManager(ArmyIsland, _keyboardAngle);
    }

    /// <summary>
    /// The ground direction under a screen direction from the army's island: between the points
    /// of the island's level plane seen at the island's place on screen and a little way off that
    /// way, so the keys follow the camera however it is turned.
    /// </summary>
    private bool TryGroundDirection(Vector2 screenDirection, out Vector3 ground)
    {
        ground = default;
        Camera? camera = _cameraManagerInstance?.MainCamera ?? Engine.MainCamera;
        GameObject? island = ArmyIsland;
        if (camera is null || island is null || screenDirection == Vector2.Zero) return false;
        float level = island.Transform.Position.Y;
        Vector3 s = camera.WorldToScreenPoint(island.Transform.Position);
        Vector2 from = new(s.X, s.Y);
        Vector2 to = from + Vector2.Normalize(screenDirection) * KEY_REACH_PIXELS;
        if (!PlanePointAt(camera, from, level, out Vector3 a) || !PlanePointAt(camera, to, level, out Vector3 b)) return false;
        ground = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        return ground != Vector3.Zero;
    }

    private static bool PlanePointAt(Camera camera, Vector2 screenPoint, float level, out Vector3 point)
    {
        point = default;
        Ray ray = camera.ScreenPointToRay(screenPoint);
        // A ray level with the plane, or leaving it, never meets it in front of the camera.
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return false;
        float t = (level - ray.Origin.Y) / ray.Direction.Y;
        if (t <= 0f) return false;
        point = ray.Origin + ray.Direction * t;
        return true;
    }
}
