using System.Numerics;

namespace Varnhold.Managers;

// Orders for players who cannot drag. A direction key is a press and a drag toward that side of
// the screen, the send key the release: the same checks, the same arrow and highlight, and the
// order goes through the same call with the target highlighted last.
public partial class InputManager
{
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
        if (!TrySnapScreenDirection(screenDirection, out float angle)) return;
        _keyboardAngle = angle;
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
}
