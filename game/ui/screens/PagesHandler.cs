using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// The page strip of a list screen: the page frames side by side, one screen step apart, moved by the arrow
/// buttons and by horizontal drags. A drag of a fifth of the screen width changes the page; a shorter one
/// springs back. The move eases over half a second of scaled game time.
/// </summary>
public abstract class PagesHandler : Component, IDragHandler, IEndDragHandler
{
    public enum State { Idle = 0, Move = 1 }

    private const float _WINDOW_WIDTH = 800f;
    private const float _POSITION_FACTOR = 0.2f;
    private const float _POSITION_X = 0.0f;
    private const float _POSITION_Y = 0.0f;
    private const float _MIN_TIME = 0.0f;
    private const float _MAX_TIME = 1.0f;
    private const float _TIME = 0.5f;
    private const int _OFF_BULLET_SPRITE = 0;
    private const int _ON_BULLET_SPRITE = 1;
    private const float _PERCENT_THRESHOLD = 0.2f;

    public UIRect? _windowsPanelRectTransform;
    public UIRect[] _windowRectTransforms = Array.Empty<UIRect>();
    public Image[] _pageBullets = Array.Empty<Image>();
    public Sprite[] _pageBulletSprites = Array.Empty<Sprite>();
    protected StorageSystem? _crazySystem;
    private Vector2 _position;
    private Vector2 _dragPosition;
    private float _screenWidth;
    private float _scaleFactor = 1f;
    private float _screenStep;
    private float _minPositionX;
    private float _maxPositionX;
    private float _time;
    private int _index;
    private State _state;
    private bool _isLocked;

    public State CurrentState => _state;
    public int Index => _index;
    public bool IsLocked => _isLocked;

    /// <summary>Canvas units between two pages.</summary>
    public float ScreenStep => _screenStep;

    /// <summary>The screen's root, whose canvas gives the screen width.</summary>
    protected abstract UIRect? ScreenRect { get; }

    /// <summary>Whether drags are ignored from the start.</summary>
    protected abstract bool LockedAtStart { get; }

    /// <summary>The page to open on.</summary>
    protected abstract int StartPage();

    protected override void Awake()
    {
        var canvas = ScreenRect?.Canvas;
        _screenWidth = canvas is not null ? canvas.PixelSize.X : 1280f;
        _scaleFactor = canvas is not null ? canvas.ScaleFactor : 1f;
        // The next page waits just beyond the screen edge.
        _screenStep = (_screenWidth / _scaleFactor + _WINDOW_WIDTH) * 0.5f;
        if (_windowRectTransforms.Length > 0)
        {
            var first = _windowRectTransforms[0].AnchoredPosition;
            for (int i = 0; i < _windowRectTransforms.Length; i++)
                _windowRectTransforms[i].AnchoredPosition = new Vector2(first.X + _screenStep * i, first.Y);
        }
        _state = State.Idle;
        _isLocked = LockedAtStart;
    }

    public void Lock(bool flag) => _isLocked = flag;

    public void SetupPage()
    {
        _crazySystem ??= Injector.GetVariable<StorageSystem>();
        _index = StartPage();
        _position = new Vector2(_POSITION_X - _screenStep * _index, _POSITION_Y);
        if (_windowsPanelRectTransform) _windowsPanelRectTransform!.AnchoredPosition = _position;
        _state = State.Idle;
        SetBounds();
        SetBullets();
    }

    public void RightPage()
    {
        if (_index != 0) return;
        _index = 1;
        MoveToIndex();
    }

    public void LeftPage()
    {
        if (_index <= 0) return;
        _index--;
        MoveToIndex();
    }

    private void MoveToIndex()
    {
        _position = new Vector2(_POSITION_X - _screenStep * _index, _POSITION_Y);
        _time = _MIN_TIME;
        _state = State.Move;
        SetBounds();
        SetBullets();
    }

    public void OnDrag(PointerEventData e)
    {
        if (_isLocked || !_windowsPanelRectTransform) return;
        // The offset is measured in window pixels; the strip moves in canvas units.
        float offset = Math.Clamp(e.Position.X - e.PressPosition.X, _minPositionX, _maxPositionX) / _scaleFactor;
        _dragPosition = new Vector2(_position.X + offset, _position.Y);
        _windowsPanelRectTransform!.AnchoredPosition = _dragPosition;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (_isLocked) return;
        float share = (e.PressPosition.X - e.Position.X) / _screenWidth;
        if (MathF.Abs(share) >= _PERCENT_THRESHOLD)
        {
            if (share > 0f) RightPage();
            else LeftPage();
        }
        _time = _MIN_TIME;
        _state = State.Move;
    }

    protected override void Update()
    {
        if (_state != State.Move || !_windowsPanelRectTransform) return;
        var strip = _windowsPanelRectTransform!;
        if (_time <= _MAX_TIME)
        {
            _time += Time.DeltaTime / _TIME;
            float t = Math.Clamp(_time, _MIN_TIME, _MAX_TIME);
            float s = t * t * (3f - 2f * t);
            strip.AnchoredPosition = Vector2.Lerp(strip.AnchoredPosition, _position, s);
            return;
        }
        strip.AnchoredPosition = _position;
        _state = State.Idle;
    }

    private void SetBounds()
    {
        _minPositionX = -_POSITION_FACTOR * _screenWidth;
        _maxPositionX = _POSITION_FACTOR * _screenWidth;
    }

    private void SetBullets()
    {
        if (_pageBulletSprites.Length < 2) return;
        for (int i = 0; i < _pageBullets.Length; i++)
            if (_pageBullets[i]) _pageBullets[i].Sprite = _pageBulletSprites[i == _index ? _ON_BULLET_SPRITE : _OFF_BULLET_SPRITE];
    }
}

/// <summary>The levels list's strip: it follows drags and opens on the page of the highest unlocked level.</summary>
public sealed class LevelsPagesHandler : PagesHandler
{
    public UIRect? _levelsScreenRectTransform;

    protected override UIRect? ScreenRect => _levelsScreenRectTransform;
    protected override bool LockedAtStart => false;

    protected override int StartPage()
    {
        int u = _crazySystem?.UnlockedLevelIndex ?? SavesData.Default.UNLOCKED_LEVEL_INDEX;
        return u == Indexes.LEVEL_VICTORY ? 1 : Math.Clamp((u - 1) / Pages.PAGE_LEVELS_COUNT, 0, Pages.PAGES_COUNT - 1);
    }
}

/// <summary>The challenges list's strip: drags are ignored, the arrows move it; it always opens on the first page.</summary>
public sealed class ChallengesPagesHandler : PagesHandler
{
    public UIRect? _challengesScreenRectTransform;

    protected override UIRect? ScreenRect => _challengesScreenRectTransform;
    protected override bool LockedAtStart => true;

    protected override int StartPage() => 0;
}
