using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// The desktop around play. When the window loses focus the music goes quiet until it is back, and in play the pause
/// menu opens, as if the player had pressed the menu key; a gamepad unplugged in play does the same, its silence
/// lasting until the pad is back or the menu closes. Every frame it lets the level manager settle the cursor. The
/// fullscreen choice (F11, Alt+Enter, the settings) is stored and, at start, put back.
/// </summary>
public sealed class DesktopSession : Component
{
    /// <summary>Put the stored fullscreen back at start (not when the command line chose the window).</summary>
    public bool _isRestoringFullscreen;

    private LevelManager? _levelManager;
    private AudioSystem? _audioSystem;
    private StorageSystem? _storageSystem;
    private Action<bool>? _focusHandler;
    private Action<bool>? _fullscreenHandler;
    private bool _isFocused = true;
    private bool _padWasConnected;
    private bool _isPadPause;
    private bool _isMuted;

    public bool IsMusicSilenced => _isMuted;

    protected override void Awake()
    {
        _levelManager = Bound.Find<LevelManager>() ?? GetComponent<LevelManager>();
        _storageSystem = Bound.Find<StorageSystem>();
        _focusHandler = HandleFocusChanged;
        _fullscreenHandler = HandleFullscreenChanged;
    }

    protected override void Start()
    {
        if (_isRestoringFullscreen && _storageSystem is { Fullscreen: true }) AppWindow.SetFullscreen(true);
    }

    protected override void OnEnable()
    {
        Application.FocusChanged += _focusHandler;
        AppWindow.FullscreenChanged += _fullscreenHandler;
    }

    protected override void OnDisable()
    {
        Application.FocusChanged -= _focusHandler;
        AppWindow.FullscreenChanged -= _fullscreenHandler;
    }

    private void HandleFullscreenChanged(bool fullscreen) => (_storageSystem ??= Bound.Find<StorageSystem>())?.SetFullscreen(fullscreen);

    /// <summary>The window lost (false) or regained (true) the keyboard and mouse.</summary>
    public void HandleFocusChanged(bool focused)
    {
        _isFocused = focused;
        _levelManager?.SetWindowFocused(focused);
        if (!focused) OpenPauseMenu();
        ApplySilence();
    }

    protected override void Update()
    {
        var pad = InputModule.Current.Gamepad;
        if (_padWasConnected && !pad.IsConnected && OpenPauseMenu()) _isPadPause = true;
        if (_isPadPause && (pad.IsConnected || !IsPauseMenuShowing())) _isPadPause = false;
        _padWasConnected = pad.IsConnected;
        ApplySilence();
    }

    protected override void LateUpdate() => _levelManager?.RefreshCursor();

    private bool IsPauseMenuShowing() => _levelManager is { IsMenu: true };

    // Only while the player steers: the same road as the menu key, so the menu opens once and only over play.
    private bool OpenPauseMenu()
    {
        var m = _levelManager;
        if (m is null || m.IsMenu || m.IsDefeat || m.IsUnlocking) return false;
        if (m.MenuState != MenuState.Gameplay || m.GameplayState != GameplayState.Started) return false;
        var noob = m.CharacterAssets?.NoobCharacter;
        if (noob is null || noob.IsDeath || noob.IsDestroy) return false;
        noob.SetMenuInput();
        return m.IsMenu;
    }

    private void ApplySilence()
    {
        bool mute = !_isFocused || _isPadPause;
        if (mute == _isMuted) return;
        _isMuted = mute;
        _audioSystem ??= Bound.Find<AudioSystem>();
        _audioSystem?.MuteAudio(mute);
    }
}
