using System.Numerics;

namespace Morvane.Game;

/// <summary>The player's commands, whatever sends them: keyboard and mouse, touch, on-screen controls.</summary>
public interface IControllable
{
    /// <summary>x = strafe right, y = forward; length 0 … 1.</summary>
    void SetMoveInput(Vector2 inputDirection);

    /// <summary>x = yaw, y = pitch, already scaled: degrees at sensitivity 1, per frame.</summary>
    void SetLookInput(Vector2 inputDirection);

    void SetJumpInput();
    void SetActionInput();
    void SetHitInput();

    /// <summary>Cycle to the next weapon.</summary>
    void SetWeaponInput();

    /// <summary>Choose a weapon directly.</summary>
    void SetWeaponsInput(WeaponState state);

    void SetMenuInput();
}
