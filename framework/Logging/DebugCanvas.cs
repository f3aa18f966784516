using Morvane.Engine;
using Morvane.Engine.Rendering;
using Morvane.Engine.UI;

namespace Morvane.Framework;

/// <summary>
/// An in-world panel of five text lines for whoever is building a level: code writes a line through the
/// indexer, the button shows and hides the lines, and the panel turns every frame to face the way the main
/// camera looks (without a main camera it keeps its pose).
/// </summary>
public sealed class DebugCanvas : Component
{
    private const string _NULL_TEXT = "";
    private const int _OFF_BUTTON_SPRITE = 0;
    private const int _ON_BUTTON_SPRITE = 1;
    private const int _LINES_COUNT = 5;

    public Button? _button;
    /// <summary>The button's look: 0 while the lines are hidden, 1 while they show.</summary>
    public Sprite?[] _sprites = new Sprite?[2];
    public Text? _text1;
    public Text? _text2;
    public Text? _text3;
    public Text? _text4;
    public Text? _text5;
    public bool _isVisible;
    private Text?[] _texts = new Text?[_LINES_COUNT];
    private Transform? _transform;
    private Transform? _cameraTransform;
    private Action? _clickHandler;

    public bool IsVisible => _isVisible;

    /// <summary>Line <paramref name="index"/> (0–4); an index outside is a caller's mistake and is ignored with a warning.</summary>
    public string this[int index]
    {
        get => index >= 0 && index < _LINES_COUNT ? _texts[index]?.Value ?? _NULL_TEXT : _NULL_TEXT;
        set
        {
            if (index < 0 || index >= _LINES_COUNT)
            {
                Log.PrintWarning($"[DebugCanvas] No line {index}; lines are 0 … {_LINES_COUNT - 1}.", SceneObject);
                return;
            }
            var text = _texts[index];
            if (text is not null) text.Value = value ?? _NULL_TEXT;
        }
    }

    protected override void Awake()
    {
        Initialize();
        if (_button is null) return;
        _clickHandler ??= HandleClick;
        _button.OnClick.AddListener(_clickHandler);
    }

    private void Initialize()
    {
        _transform = Transform;
        _cameraTransform = Camera.Main?.Transform;
        // The button shows the state the lines start in (a panel that starts shown must not wear the "hidden" look).
        SetButtonSprite(_isVisible ? _ON_BUTTON_SPRITE : _OFF_BUTTON_SPRITE);
        _texts = new[] { _text1, _text2, _text3, _text4, _text5 };
        for (int i = 0; i < _texts.Length; i++)
            if (_texts[i] is { } text) text.Value = _NULL_TEXT;
        ApplyVisibility();
    }

    protected override void LateUpdate()
    {
        if (_transform is null) return;
        // A level may wake before its cameras are made, and cameras are remade with each level: while none is
        // kept, look again. With no main camera at all the panel keeps its pose.
        if (_cameraTransform is null || !_cameraTransform.SceneObject) _cameraTransform = Camera.Main?.Transform;
        if (_cameraTransform is null) return;
        _transform.LookAt(_transform.Position + _cameraTransform.Forward);
    }

    private void HandleClick()
    {
        _isVisible = !_isVisible;
        SetButtonSprite(_isVisible ? _ON_BUTTON_SPRITE : _OFF_BUTTON_SPRITE);
        ApplyVisibility();
    }

    private void SetButtonSprite(int index)
    {
        if (_button?.TargetGraphic is { } image && index < _sprites.Length) image.Sprite = _sprites[index];
    }

    private void ApplyVisibility()
    {
        for (int i = 0; i < _texts.Length; i++)
            if (_texts[i] is { } text) text.Enabled = _isVisible;
    }

    protected override void OnDestroy()
    {
        if (_button is not null && _clickHandler is not null) _button.OnClick.RemoveListener(_clickHandler);
    }
}
