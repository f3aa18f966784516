/*
 * Shows the desktop key bindings and lets the player change them one at a time. A click on a key
 * button starts a capture; Update then waits for a key or mouse button and raises RebindEvent, and
 * the controller tries the change, stores it if accepted, and has the view redraw. During a
 * capture the event system's navigation and pointer events are off, and they come back separately:
 * navigation in StopCapture, pointer events in Update once the mouse buttons are up. OnDisable
 * restores both at once, so the rest of the interface isn't left without input.
 */
using System.Globalization;
using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

public sealed class ControlsScreenModel : Model
{
    /// <summary>A command and the control the player pressed for it.</summary>
    public readonly ObservableEvent<BindingSlot, string> RebindEvent = new();
    public readonly ObservableEvent ResetEvent = new();
    public readonly ObservableEvent OkEvent = new();
}

/// <summary>The controls' work: a key taken by another command is refused with its name; every accepted change is stored at once.</summary>
public sealed class ControlsScreenController : Controller<ControlsScreenModel>
{
    private StorageSystem? _storageSystem;
    private ControlsScreenView? _controlsScreenView;

    public override void Subscribe()
    {
        base.Subscribe();
        Model.RebindEvent.RequestedEvent += HandleRebind;
        Model.ResetEvent.RequestedEvent += HandleReset;
        Model.OkEvent.RequestedEvent += HandleOk;
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        Model.RebindEvent.RequestedEvent -= HandleRebind;
        Model.ResetEvent.RequestedEvent -= HandleReset;
        Model.OkEvent.RequestedEvent -= HandleOk;
    }

    public override void Setup()
    {
        _storageSystem = Injector.GetVariable<StorageSystem>();
        _controlsScreenView = Injector.GetVariable<ControlsScreenView>();
    }

    /// <summary>
    /// Tries the change on a clone and stores it only when TryRebind answers None, so a refused key
    /// never reaches SetKeyBindings. Success clears an earlier refusal message. The keys are
    /// redrawn either way, from what storage then holds.
    /// </summary>
    private void HandleRebind(BindingSlot slot, string path)
    {
        if (_storageSystem is null || _controlsScreenView is null) return;
        var bindings = _storageSystem.KeyBindings.Clone();
        var refusal = bindings.TryRebind(slot, path, out var holder);
        if (refusal == KeyBindings.Refusal.None)
        {
            _storageSystem.SetKeyBindings(bindings);
            _controlsScreenView.ShowMessage(null, false);
        }
        else _controlsScreenView.ShowRefusal(refusal, path, holder);
        _controlsScreenView.SetupKeys();
    }

    /// <summary>
    /// Follows the same clone, change and store path as a rebind, then redraws the keys and
    /// confirms with a message.
    /// </summary>
    private void HandleReset()
    {
        if (_storageSystem is null || _controlsScreenView is null) return;
        var bindings = _storageSystem.KeyBindings.Clone();
        bindings.ResetToDefaults();
        _storageSystem.SetKeyBindings(bindings);
        _controlsScreenView.SetupKeys();
        _controlsScreenView.ShowMessage(LanguagesData.Get("KEYS_RESET", LanguageIndex()), false);
    }

    private void HandleOk() => _controlsScreenView?.SetHideState();

    /// <summary>
    /// Every language but Russian, and a missing storage system, falls back to the English texts.
    /// </summary>
    private int LanguageIndex() => _storageSystem?.Language == SavesData.Language.RUSSIAN ? LanguagesData.RUSSIAN_INDEX : LanguagesData.ENGLISH_INDEX;
}

/// <summary>
/// The desktop's key rebinding, opened from the settings: every command of the desktop scheme with its key. A click
/// (or Enter) on a key waits for the next key or mouse button and gives it to that command; Escape while it waits
/// keeps the old key. The reset button puts every key back. Phones have no keys, so only a desktop layout exists.
/// </summary>
public sealed class ControlsScreenView : Window<ControlsScreenModel>, ICancelHandler
{
    public WindowAnimation? _windowAnimation;
    public Text? _titleText;
    public Text? _titleShadow;
    public Text? _hintText;
    public Text? _messageText;
    /// <summary>
    /// Command texts, key buttons and key texts are matched by index: entry i belongs to
    /// KeyBindings.Slots[i] and to (BindingSlot)i. Reordering one of them alone would show or
    /// change the wrong command.
    /// </summary>
    public Text[] _commandTexts = Array.Empty<Text>();
    public Button[] _keyButtons = Array.Empty<Button>();
    public Text[] _keyTexts = Array.Empty<Text>();
    public Button? _resetButton;
    public Button? _okButton;

    public static readonly Color MessageColor = Color.FromBytes(255, 214, 64);
    public static readonly Color RefusalColor = Color.FromBytes(255, 120, 110);

    private StorageSystem? _crazySystem;
    private AudioSystem? _audioSystem;
    /// <summary>
    /// One stored delegate per key button, so that Unsubscribe can hand RemoveListener the same one
    /// that Subscribe added.
    /// </summary>
    private Action[] _keyClicks = Array.Empty<Action>();
    /// <summary>
    /// Index of the command waiting for a key, or -1 when none waits. SetupKeys draws the prompt
    /// from it, so a change here needs a redraw.
    /// </summary>
    private int _capturing = -1;
    /// <summary>
    /// First frame whose presses count for the running capture.
    /// </summary>
    private int _captureFrom;
    /// <summary>
    /// True from the start of a capture until pointer events are switched back on. It can outlast
    /// the capture, while a mouse button is still down.
    /// </summary>
    private bool _isPointerHeld;

    public bool IsInput => _isInput;

    /// <summary>The command waiting for its new key, or null.</summary>
    public BindingSlot? Capturing => _capturing >= 0 ? (BindingSlot)_capturing : null;

    protected override Controller<ControlsScreenModel> CreateController() => new ControlsScreenController();

    protected override void Awake()
    {
        base.Awake();
        _keyClicks = new Action[_keyButtons.Length];
        for (int i = 0; i < _keyClicks.Length; i++)
        {
            // A separate copy for each lambda; capturing i itself would give every button the
            // final count.
            int slot = i;
            _keyClicks[i] = () => OnKeyButtonClick(slot);
        }
    }

    public override void Subscribe()
    {
        base.Subscribe();
        for (int i = 0; i < _keyButtons.Length; i++) _keyButtons[i].OnClick.AddListener(_keyClicks[i]);
        _resetButton?.OnClick.AddListener(OnResetButtonClick);
        _okButton?.OnClick.AddListener(OnOkButtonClick);
        Injector.Bind(this);
    }

    /// <summary>
    /// Prepares the window and plays its show animation, but leaves a window that isn't ready or
    /// active alone. Storage is fetched first because the language and the bindings are read from
    /// it. A capture left over from before is ended, so no button opens with the prompt.
    /// </summary>
    public override void Setup()
    {
        base.Setup();
        if (!IsReady || !IsActive) return;
        _crazySystem = Injector.GetVariable<StorageSystem>();
        _audioSystem = Injector.GetVariable<AudioSystem>();
        StopCapture();
        SetupLanguage();
        SetupKeys();
        ShowMessage(null, false);
        _isInput = false;
        _windowAnimation?.Show(HandleShowEnd);
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        for (int i = 0; i < _keyButtons.Length; i++) _keyButtons[i].OnClick.RemoveListener(_keyClicks[i]);
        _resetButton?.OnClick.RemoveListener(OnResetButtonClick);
        _okButton?.OnClick.RemoveListener(OnOkButtonClick);
        StopCapture();
        Injector.Unbind(this);
    }

    private string? Language => _crazySystem?.Language;

    private int LanguageIndex => Language == SavesData.Language.RUSSIAN ? LanguagesData.RUSSIAN_INDEX : LanguagesData.ENGLISH_INDEX;

    public void SetupLanguage()
    {
        var title = ScreenKit.ByLanguage(Language, LanguagesData.CONTROLS_ENGLISH, LanguagesData.CONTROLS_RUSSIAN);
        if (title is not null) MainScreenView.SetText(title, _titleText, _titleShadow);
        if (_hintText is not null) _hintText.Value = LanguagesData.Get("CONTROLS_HINT", LanguageIndex);
        for (int i = 0; i < _commandTexts.Length && i < KeyBindings.Slots.Length; i++)
            _commandTexts[i].Value = KeyBindings.Slots[i].NameIn(Language);
    }

    /// <summary>Every key button shows its command's key, or the prompt while it waits.</summary>
    public void SetupKeys()
    {
        // Without storage the default bindings are shown, from a temporary object that is not
        // stored.
        var bindings = _crazySystem?.KeyBindings ?? new KeyBindings();
        for (int i = 0; i < _keyTexts.Length && i < KeyBindings.Slots.Length; i++)
            _keyTexts[i].Value = i == _capturing
                ? LanguagesData.Get("PRESS_KEY", LanguageIndex)
                : KeyBindings.DisplayName(bindings.PathOf((BindingSlot)i), Language);
    }

    /// <summary>A line under the keys: a refusal in red, anything else in gold; null clears it.</summary>
    public void ShowMessage(string? text, bool refusal)
    {
        if (_messageText is null) return;
        _messageText.Value = text ?? "";
        _messageText.Color = refusal ? RefusalColor : MessageColor;
    }

    /// <summary>
    /// Builds the refusal line from the pressed key's display name. For InUse the text also names
    /// the command that holds the key; for other refusals holder is not used.
    /// </summary>
    public void ShowRefusal(KeyBindings.Refusal refusal, string path, BindingSlot holder)
    {
        string key = KeyBindings.DisplayName(path, Language);
        string text = refusal switch
        {
            KeyBindings.Refusal.InUse => string.Format(CultureInfo.InvariantCulture, LanguagesData.Get("KEY_IN_USE", LanguageIndex), key, KeyBindings.SlotOf(holder).NameIn(Language)),
            _ => string.Format(CultureInfo.InvariantCulture, LanguagesData.Get("KEY_RESERVED", LanguageIndex), key)
        };
        ShowMessage(text, true);
    }

    /// <summary>
    /// Ends a running capture first, which turns navigation back on, then closes input and lets the
    /// animation finish before the window is hidden.
    /// </summary>
    public void SetHideState()
    {
        StopCapture();
        _isInput = false;
        _windowAnimation?.Hide(HandleHideEnd, null);
    }

    private void HandleShowEnd() => _isInput = true;

    private void HandleHideEnd() => MenuManager?.HideWindow<ControlsScreenView>();

    public void OnKeyButtonClick(int slot)
    {
        if (!_isInput || slot < 0 || slot >= KeyBindings.Slots.Length) return;
        _audioSystem?.PlaySound(_audioSystem.ButtonSound, false);
        // While it waits, the arrows, Enter, Escape and the mouse buttons are keys like any other, not the menus'.
        _capturing = slot;
        // The press that started the capture still counts as pressed in this frame. If the click
        // comes in frame 100, keys are read from frame 101, so Enter or the left button doesn't
        // bind itself.
        _captureFrom = Time.FrameCount + 1;
        EventSystem.Current.NavigationEnabled = false;
        EventSystem.Current.SendEvents = false;
        // Set even when the capture was started by keyboard, because Update switches pointer
        // events back on only while this is true.
        _isPointerHeld = true;
        ShowMessage(null, false);
        SetupKeys();
    }

    public void OnResetButtonClick() => Press(Model.ResetEvent);

    public void OnOkButtonClick() => Press(Model.OkEvent);

    /// <summary>
    /// The first cancel gives up a running capture and keeps the window open; without a capture it
    /// acts as the OK button.
    /// </summary>
    public void OnCancel()
    {
        if (_capturing >= 0) StopCapture();
        else OnOkButtonClick();
    }

    /// <summary>
    /// Reset and OK are ignored during a capture as well as while input is closed.
    /// </summary>
    private void Press(ObservableEvent e)
    {
        if (!_isInput || _capturing >= 0) return;
        e.OnRaise();
        _audioSystem?.PlaySound(_audioSystem.ButtonSound, false);
    }

    // The press that started the wait (a click's release, Enter) is over before the first key is read.
    protected override void Update()
    {
        var input = InputModule.Current;
        // A mouse button given to a command is let go before the pointer clicks anything again.
        if (_isPointerHeld && _capturing < 0 && !input.Mouse.LeftButton && !input.Mouse.RightButton && !input.Mouse.MiddleButton)
        {
            // Suppose the left button is captured in frame 120 and held until 126. The capture
            // ends in 120, but pointer events stay off until the first update that finds all three
            // buttons up, so the release can't click what lies under the pointer.
            _isPointerHeld = false;
            EventSystem.Current.SendEvents = true;
        }
        if (_capturing < 0 || Time.FrameCount < _captureFrom) return;
        // Checked before the key search, which would otherwise offer Escape as the new key.
        if (input.Keyboard.WasPressedThisFrame(Key.Escape) || input.Gamepad.WasPressedThisFrame(GamepadButton.East))
        {
            StopCapture();
            return;
        }
        // The first match wins: keyboard keys in enum order, then the left, right and middle mouse
        // buttons. With no press in this frame the capture goes on waiting.
        string? path = null;
        for (var k = Key.None + 1; k < Key.Count && path is null; k++)
            if (input.Keyboard.WasPressedThisFrame(k)) path = KeyBindings.PathOf(k);
        if (path is null && input.Mouse.WasPressedThisFrame(MouseButton.Left)) path = KeyBindings.PathOf(MouseButton.Left);
        if (path is null && input.Mouse.WasPressedThisFrame(MouseButton.Right)) path = KeyBindings.PathOf(MouseButton.Right);
        if (path is null && input.Mouse.WasPressedThisFrame(MouseButton.Middle)) path = KeyBindings.PathOf(MouseButton.Middle);
        if (path is null) return;
        // The slot is read before StopCapture resets it to -1. The capture is ended before the
        // event is raised, so that the redraw in HandleRebind shows the key and not the prompt.
        var slot = (BindingSlot)_capturing;
        StopCapture();
        Model.RebindEvent.OnRaise(slot, path);
        _audioSystem?.PlaySound(_audioSystem.ButtonSound, false);
    }

    /// <summary>
    /// Ends the wait without changing a binding; does nothing when none is running. Pointer events
    /// are left off on purpose here, for Update to restore once the mouse buttons are up.
    /// </summary>
    private void StopCapture()
    {
        if (_capturing < 0) return;
        _capturing = -1;
        if (Runtime.HasCurrent) Runtime.Current.GetModule<EventSystem>().NavigationEnabled = true;
        SetupKeys();
    }

    /// <summary>
    /// Clears the capture state and restores navigation and pointer events immediately, without
    /// waiting for a later Update to see the buttons released. With no current runtime there is no
    /// event system to restore, so it stops after the fields.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        _capturing = -1;
        _isPointerHeld = false;
        if (!Runtime.HasCurrent) return;
        var events = Runtime.Current.GetModule<EventSystem>();
        events.NavigationEnabled = true;
        events.SendEvents = true;
    }
}
