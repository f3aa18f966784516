namespace Morvane.Game;

// What the level checks need to know of how far the player gets: the same numbers the controller moves by.
public sealed partial class NoobCharacter
{
    public const float GRAVITY = -_GRAVITY;
    public const float JUMP_HEIGHT = _JUMP_HEIGHT;
    public const float LONG_JUMP_HEIGHT = _LONG_JUMP_HEIGHT;
    /// <summary>Landing faster than this kills.</summary>
    public const float DEATH_FALL_SPEED = -_DEATH_VERTICAL_VELOCITY;
    /// <summary>Full-input ground speed: the speed blend starts from rest every step, so 20 × 0.2.</summary>
    public const float WALK_SPEED = _MOVE_SPEED * 0.2f;
    /// <summary>How far the interaction ray reaches from the eye.</summary>
    public const float REACH = _RAY_DISTANCE;
    public const float EYE_HEIGHT = NoobTemplates.EYE_HEIGHT;
}
