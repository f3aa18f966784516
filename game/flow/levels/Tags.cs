namespace Morvane.Game;

/// <summary>Object tags that triggers, rays and weapons test.</summary>
public static class Tags
{
    /// <summary>The player's body collider.</summary>
    public const string NOOB = "Noob";
    /// <summary>Interactable items.</summary>
    public const string ITEM = "Item";
    /// <summary>Enemy bodies.</summary>
    public const string ENEMY = "Enemy";
    /// <summary>The player's feet trigger.</summary>
    public const string NOOB_LEGS = "NoobLegs";
    public const string WEAPON = "Weapon";
    /// <summary>The thrown metal box.</summary>
    public const string BOX = "Box";
    public const string BUTTON = "Button";
    /// <summary>Operable platforms.</summary>
    public const string PLATFORM = "Platform";
    /// <summary>Enemy heads.</summary>
    public const string HEAD = "Head";
}
