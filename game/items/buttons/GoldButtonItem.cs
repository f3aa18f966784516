using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>
/// One press per move: pressed, it goes dark and sends its item forward; it comes back when the item has come to rest.
/// Presses in between are ignored.
/// </summary>
public sealed class GoldButtonItem : AnimatedButtonItem
{
    public SceneObject? _goldButtonOn;
    public SceneObject? _goldButtonOff;
    public OperableItem? _item;
    private bool _isOn;
    private Action? _stopHandler;

    public bool IsOn => _isOn;

    // The press animation ends with the button still pressed in until its item rests.
    protected override bool IsReleasedByAnimation => false;

    protected override void Awake()
    {
        base.Awake();
        _stopHandler = HandleStop;
        Arm();
    }

    protected override void OnEnable()
    {
        if (_item) _item!.StopEvent.RequestedEvent += _stopHandler;
    }

    protected override void OnDisable()
    {
        if (_item is not null) _item.StopEvent.RequestedEvent -= _stopHandler;
    }

    public override void Interact(bool flag, Vector3 point, Action<int, int>? callback)
    {
        if (!_isOn) return;
        _outline?.SetActive(false);
        _isOn = false;
        SetItemCollider(false);
        SetModel(_goldButtonOn, false);
        SetModel(_goldButtonOff, true);
        SetAnimationState(State.Pressed);
        CreateHitEffect(point);
        PlaySound(_hitSound, false);
        if (_item) _item!.MoveForward();
    }

    private void HandleStop() => Arm();

    private void Arm()
    {
        _isOn = true;
        SetItemCollider(true);
        SetModel(_goldButtonOn, true);
        SetModel(_goldButtonOff, false);
    }
}
