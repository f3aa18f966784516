using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>The key that opens the exit door.</summary>
public sealed class KeyItem : PickupItem
{
    private const float _TIMER = 0.5f;
    public SceneObject? _key;
    protected override SceneObject? Visual => _key;
    protected override float RiseTime => _TIMER;
    protected override (int code, int number) Result => (Indexes.KEY, 0);
}

/// <summary>The torch; taking it makes it the weapon in hand.</summary>
public sealed class TorchItem : PickupItem
{
    private const float _TIMER = 0.2f;
    public SceneObject? _torch;
    protected override SceneObject? Visual => _torch;
    protected override float RiseTime => _TIMER;
    protected override (int code, int number) Result => (Indexes.TORCH, 0);
}

/// <summary>The crossbow, with its first five arrows.</summary>
public sealed class CrossbowItem : PickupItem
{
    private const float _TIMER = 0.2f;
    public SceneObject? _crossbow;
    protected override SceneObject? Visual => _crossbow;
    protected override float RiseTime => _TIMER;
    protected override (int code, int number) Result => (Indexes.CROSSBOW, 0);
}

/// <summary>Five arrows for the crossbow.</summary>
public sealed class ArrowsItem : PickupItem
{
    private const float _TIMER = 0.2f;
    public SceneObject? _arrow;
    protected override SceneObject? Visual => _arrow;
    protected override float RiseTime => _TIMER;
    protected override (int code, int number) Result => (Indexes.ARROWS, 0);
}

/// <summary>One of a level's three coins; once collected it never shows in that level again.</summary>
public sealed class CoinItem : PickupItem
{
    private const float _TIMER = 0.5f;
    public SceneObject? _coin;
    private StorageSystem? _crazySystem;
    private LevelManager? _levelManager;
    /// <summary>The coin's number within its level, 1 … 3.</summary>
    public int _number = 1;

    protected override SceneObject? Visual => _coin;
    protected override float RiseTime => _TIMER;
    protected override (int code, int number) Result => (Indexes.COIN, _number);
    protected override bool WakesOnFirstFrame => true;

    public int Number => _number;

    protected override void FetchSystems()
    {
        _crazySystem = Bound.Find<StorageSystem>();
        _levelManager = Bound.Find<LevelManager>();
    }

    /// <summary>Was this coin collected in an earlier play of the level?</summary>
    public bool Check() => _crazySystem is not null && _levelManager is { GameplayType: GameplayType.Level }
        && _crazySystem.GetCoin(_levelManager.LevelIndex, _number);

    protected override bool MayShow()
    {
        // A container may show the coin before its first frame.
        if (_levelManager is null) FetchSystems();
        if (_levelManager is null) return true;
        return _levelManager.LevelIndex != Indexes.MENU_LEVEL && !Check();
    }
}
