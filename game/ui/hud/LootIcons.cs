using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>
/// The frames of a collectable's icon: 0 empty, 1 … 10 the collect animation, 10 the collected look that stays.
/// Steps one frame every 1/30 s of scaled game time, so it stands still behind the pause menu.
/// </summary>
public sealed class LootIconAnimation : ImageAnimated
{
    public enum State { Disable = 0, Show = 1, Idle = 2 }

    private const int _DISABLE_INDEX = 0;
    private const int _SHOW_INDEX = 1;
    private const int _IDLE_INDEX = 10;
    private const int _FRAME_RATE = 30;
    private const float _FRAME_TIME = 0.033333335f;

    public Image? _image;
    public Sprite[] _sprites = Array.Empty<Sprite>();
    private int _spriteIndex;
    private State _state;

    public State CurrentState => _state;
    public int SpriteIndex => _spriteIndex;

    public void Disable() => SetFrame(_DISABLE_INDEX, State.Disable);

    public void Idle() => SetFrame(_IDLE_INDEX, State.Idle);

    public override void Show(Action? callback)
    {
        HandleShowEnd = callback;
        _time = _MIN_TIME;
        SetFrame(_SHOW_INDEX, State.Show);
    }

    public override void Hide(Action? HideEndCallback, Action? GameplayStartedCallback) { }

    protected override System.Collections.IEnumerator PlayAnimation() { yield break; }

    protected override void Update()
    {
        if (_state != State.Show) return;
        _time += Time.DeltaTime;
        while (_time >= _FRAME_TIME && _state == State.Show)
        {
            _time -= _FRAME_TIME;
            if (_spriteIndex + 1 >= _IDLE_INDEX)
            {
                SetFrame(_IDLE_INDEX, State.Idle);
                HandleShowEnd?.Invoke();
            }
            else SetFrame(_spriteIndex + 1, State.Show);
        }
    }

    private void SetFrame(int index, State state)
    {
        _spriteIndex = index;
        _state = state;
        if (_image && (uint)index < (uint)_sprites.Length) _image!.Sprite = _sprites[index];
    }
}

/// <summary>One of the level's three coins on the top panel.</summary>
public sealed class CoinIcon : Component
{
    public LootIconAnimation? _lootIconAnimation;
    private SceneObject? _sceneObject;

    protected override void Awake() => _sceneObject = SceneObject;

    public LootIconAnimation? Animation => _lootIconAnimation;

    public void Disable()
    {
        Own.SetActive(true);
        _lootIconAnimation?.Disable();
    }

    public void Idle()
    {
        Own.SetActive(true);
        _lootIconAnimation?.Idle();
    }

    public void Show() => _lootIconAnimation?.Show(null);

    /// <summary>Challenges and the escape level have no coins: the icon goes.</summary>
    public void SetKeyState() => Own.SetActive(false);

    private SceneObject Own => _sceneObject ??= SceneObject;
}

/// <summary>The key on the top panel; it moves to the middle where there are no coins beside it.</summary>
public sealed class KeyIcon : Component
{
    private static readonly Vector2 _gamePosition = new(-130f, -8f);
    private static readonly Vector2 _keyPosition = new(0f, -8f);

    public LootIconAnimation? _lootIconAnimation;
    public UIRect? _rectTransform;

    public static Vector2 GamePosition => _gamePosition;
    public static Vector2 KeyPosition => _keyPosition;

    public LootIconAnimation? Animation => _lootIconAnimation;

    public void Disable()
    {
        if (_rectTransform) _rectTransform!.AnchoredPosition = _gamePosition;
        _lootIconAnimation?.Disable();
    }

    public void Show() => _lootIconAnimation?.Show(null);

    public void SetKeyState()
    {
        if (_rectTransform) _rectTransform!.AnchoredPosition = _keyPosition;
    }
}
