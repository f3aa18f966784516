using System.Globalization;
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// The weapon panel: hand, crossbow (with its arrow count) and torch, the one in hand lit. It is also the one road
/// by which a chosen weapon reaches the player: each frame it hands the choice over until the player takes it.
/// </summary>
public sealed class WeaponIcons : Component
{
    private const int _NORMAL_INDEX = 0;
    private const int _SELECTED_INDEX = 1;

    public Text? _arrowText;
    public Text? _shadowText;
    public Image? _handImage;
    public Image? _arrowImage;
    public Image? _torchImage;
    public Sprite[] _handSprites = Array.Empty<Sprite>();
    public Sprite[] _arrowSprites = Array.Empty<Sprite>();
    public Sprite[] _offTorchSprites = Array.Empty<Sprite>();
    public Sprite[] _onTorchSprites = Array.Empty<Sprite>();
    private LevelManager? _levelManager;
    private NoobCharacter? _noobCharacter;
    private Sprite[] _torchSprites = Array.Empty<Sprite>();
    private WeaponState _prevState;
    private WeaponState _nextState;
    private int _arrows = -1;

    public WeaponState PrevState => _prevState;
    public WeaponState NextState => _nextState;
    public bool IsArrowIconShown => _arrowImage && _arrowImage!.SceneObject.ActiveSelf;
    public bool IsTorchIconShown => _torchImage && _torchImage!.SceneObject.ActiveSelf;

    protected override void Awake()
    {
        _prevState = WeaponState.Hand;
        _nextState = WeaponState.Hand;
    }

    /// <summary>Each level: the crossbow from level 4 on, the torch from level 8 on (challenges count by number).</summary>
    public void Initialize()
    {
        _levelManager = Injector.GetVariable<LevelManager>();
        _prevState = WeaponState.Hand;
        int level = _levelManager?.LevelIndex ?? 0;
        SetIconActive(_arrowImage, level > Indexes.LEVEL_CROSSBOW);
        _torchSprites = _offTorchSprites;
        SetIconActive(_torchImage, level > Indexes.LEVEL_TORCH);
        SetNextState(WeaponState.Hand);
    }

    public void SetNoobCharacter(NoobCharacter? noobCharacter) => _noobCharacter = noobCharacter;

    public void SetNextState(WeaponState state)
    {
        _nextState = state;
        switch (state)
        {
            case WeaponState.Hand: SetSprites(_SELECTED_INDEX, _NORMAL_INDEX, _NORMAL_INDEX); break;
            case WeaponState.Crossbow: SetSprites(_NORMAL_INDEX, _SELECTED_INDEX, _NORMAL_INDEX); break;
            case WeaponState.Torch: SetSprites(_NORMAL_INDEX, _NORMAL_INDEX, _SELECTED_INDEX); break;
        }
    }

    /// <summary>
    /// A tap on an icon asks the player, like the weapon keys do, so the same rules hold (alive, not paused, not
    /// carrying the box); the player then tells the panel what it chose.
    /// </summary>
    public void OnWeaponIconClick(WeaponState state)
    {
        if (_noobCharacter is null || !_noobCharacter) return;
        _noobCharacter.SetWeaponsInput(state);
    }

    protected override void Update()
    {
        if (_prevState == _nextState || _noobCharacter is null || !_noobCharacter) return;
        // Refused while a change is still playing; asked again next frame.
        if (!_noobCharacter.SetNextWeapon(_nextState)) return;
        _noobCharacter.SetPrevWeapon(_prevState);
        _prevState = _nextState;
    }

    public void SetArrows(int count)
    {
        if (count == _arrows) return;
        _arrows = count;
        var text = count.ToString(CultureInfo.InvariantCulture);
        if (_arrowText) _arrowText!.Value = text;
        if (_shadowText) _shadowText!.Value = text;
    }

    public void SetTorchIconFlame()
    {
        _torchSprites = _onTorchSprites;
        SetSprite(_torchImage, _torchSprites, _SELECTED_INDEX);
    }

    public void ShowArrowIcon() => SetIconActive(_arrowImage, true);

    public void ShowTorchIcon() => SetIconActive(_torchImage, true);

    private void SetSprites(int hand, int arrow, int torch)
    {
        SetSprite(_handImage, _handSprites, hand);
        SetSprite(_arrowImage, _arrowSprites, arrow);
        SetSprite(_torchImage, _torchSprites, torch);
    }

    private static void SetSprite(Image? image, Sprite[] sprites, int index)
    {
        if (image && (uint)index < (uint)sprites.Length) image!.Sprite = sprites[index];
    }

    private static void SetIconActive(Image? image, bool active)
    {
        if (image) image!.SceneObject.SetActive(active);
    }
}

/// <summary>One icon of the weapon panel: a tap chooses its weapon.</summary>
public sealed class WeaponIcon : Component, IPointerDownHandler
{
    public WeaponIcons? _weaponIcons;
    public WeaponState _state;

    public void OnPointerDown(PointerEventData e) => _weaponIcons?.OnWeaponIconClick(_state);
}
