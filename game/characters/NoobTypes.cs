namespace Morvane.Game;

/// <summary>States of the player figure; also the animator's "State" of every noob model.</summary>
public enum NoobState
{
    Idle = 0,
    Cry = 1,
    Run = 2,
    Hand = 3,
    Action = 4,
    Hit = 5,
    Box = 6,
    Weapon = 7,
    Crossbow = 8,
    Torch = 9,
    Flame = 10,
    Load = 11,
}

/// <summary>What the player holds; the animator's "Weapon".</summary>
public enum WeaponState { Hand = 0, Crossbow = 1, Torch = 2, Box = 3 }

/// <summary>What a targeted item would do with the current weapon.</summary>
public enum InteractState { Null = 0, Action = 1, Take = 2, Hit = 3, Flame = 4 }

/// <summary>Camera shakes; their durations and strengths live with the player.</summary>
public enum Shake { Null = 0, Damage = 1, Lava = 2, Fall = 3, Platform = 4 }

/// <summary>Something that can be hurt: the player, enemies.</summary>
public interface IDamagable
{
    void Damage(bool isHead, Shake shake);
}
