namespace Morvane.Game;

/// <summary>Physics layers of the game's scenes.</summary>
public enum Layers
{
    Default = 0,
    Surface = 6,
    Noob = 7,
    Item = 8,
    Trap = 9,
    Props = 10,
    Enemy = 11,
    Weapon = 12,
    Door = 13,
    Trigger = 14,
    Fragment = 15,
    /// <summary>An unlit ghost platform: arrows, boxes and the aim meet it, the player walks through.</summary>
    Ghost = 16,
}
