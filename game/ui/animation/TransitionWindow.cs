using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>
/// The single full-screen cover: plays its sprites forwards to cover the screen (in) and backwards to uncover it
/// (out). Runs on unscaled time, so it also plays during the pause. While active it catches every pointer, so
/// nothing beneath it can be pressed. Created on first use from its template and kept across scene loads.
/// </summary>
public sealed class TransitionWindow : Component
{
    public enum State { Disable = 0, In = 1, Out = 2 }

    private const string _TRANSITION_WINDOW_PATH = "Templates/Menu/TransitionWindow";

    public Image? _image;
    public Sprite[] _sprites = Array.Empty<Sprite>();
    public int _frameRate = 1;
    private SceneObject? _sceneObject;
    private LevelManager? _levelManager;
    private static TransitionWindow? _instance;
    // Tests start a fresh runtime in the same process; an instance of an earlier one is not live.
    private static Runtime? _instanceRuntime;
    private float _time;
    private float _frameTime;
    private int _index;
    private State _state;
    private Action? _transitionInCallback;
    private Action? _transitionOutCallback;

    public static string TemplatePath => _TRANSITION_WINDOW_PATH;

    /// <summary>The one cover, created from its template on first use.</summary>
    public static TransitionWindow Instance
    {
        get
        {
            if (_instance is not null && _instance && Runtime.HasCurrent && ReferenceEquals(_instanceRuntime, Runtime.Current))
                return _instance;
            var template = Resources.Load<SceneObject>(_TRANSITION_WINDOW_PATH)
                ?? throw new InvalidOperationException($"The template '{_TRANSITION_WINDOW_PATH}' is missing.");
            var copy = SceneObject.Instantiate(template);
            copy.Name = template.Name;
            KeepAcrossLoads(copy);
            _instance = copy.GetComponent<TransitionWindow>()
                ?? throw new InvalidOperationException($"The template '{_TRANSITION_WINDOW_PATH}' has no TransitionWindow at its root.");
            _instanceRuntime = Runtime.Current;
            return _instance;
        }
    }

    public State CurrentState => _state;

    private int _holds;

    /// <summary>Keeps the cover from lifting (an uncovering waits at its covering frame) until as many <see cref="Release"/>s.</summary>
    public void Hold() => _holds++;

    public void Release()
    {
        if (_holds > 0) _holds--;
    }

    /// <summary>True while the cover is on screen: sliding in, covering, or sliding out.</summary>
    public static bool IsShown
        => _instance is not null && _instance && Runtime.HasCurrent && ReferenceEquals(_instanceRuntime, Runtime.Current)
           && _instance.SceneObject.ActiveSelf;

    /// <summary>The frame on screen.</summary>
    public int Index => _index;

    protected override void Awake()
    {
        _sceneObject = SceneObject;
        _levelManager = LevelManagerLink.Find();
        _state = State.Disable;
        _frameTime = 1f / _frameRate;
    }

    /// <summary>Covers the screen; <paramref name="callback"/> runs once it is fully covered.</summary>
    public void TransitionIn(Action? callback)
    {
        _transitionInCallback = callback;
        SceneObject.SetActive(true);
        _time = 0f;
        _index = 0;
        ShowSprite();
        _state = State.In;
    }

    /// <summary>Uncovers the screen from the covering frame; <paramref name="callback"/> runs once it is gone.</summary>
    public void TransitionOut(Action? callback)
    {
        _transitionOutCallback = callback;
        SceneObject.SetActive(true);
        _time = 0f;
        _index = _sprites.Length - 1;
        ShowSprite();
        _state = State.Out;
    }

    protected override void Update()
    {
        var manager = LevelManagerLink.Refresh(ref _levelManager);
        if (manager is not null && manager.IsAdsPause) return;
        if (_state == State.In)
        {
            if (_time >= _frameTime)
            {
                _time = 0f;
                if (_index >= _sprites.Length - 1)
                {
                    _state = State.Disable;
                    // Taken and cleared first, so the callback may start the next transition.
                    var callback = _transitionInCallback;
                    _transitionInCallback = null;
                    callback?.Invoke();
                }
                else
                {
                    _index++;
                    ShowSprite();
                }
            }
        }
        else if (_state == State.Out)
        {
            // Something it hides is still being made (a level's light bake): it stays covering until that is done.
            if (_holds > 0) return;
            if (_time >= _frameTime)
            {
                _time = 0f;
                if (_index > 0)
                {
                    _index--;
                    ShowSprite();
                }
                else
                {
                    _state = State.Disable;
                    var callback = _transitionOutCallback;
                    _transitionOutCallback = null;
                    // Off before the callback, so a transition it starts is not switched off again.
                    _sceneObject!.SetActive(false);
                    callback?.Invoke();
                }
            }
        }
        if (_state == State.In || _state == State.Out) _time += Time.UnscaledDeltaTime;
    }

    private void ShowSprite()
    {
        if (_image && (uint)_index < (uint)_sprites.Length) _image!.Sprite = _sprites[_index];
    }
}
