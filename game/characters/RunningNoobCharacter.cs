using Morvane.Engine;
using Morvane.Engine.Animation;

namespace Morvane.Game;

/// <summary>The figure that runs out through the exit door while the end shot plays.</summary>
public sealed class RunningNoobCharacter : Component
{
    private const string _ANIMATOR_STATE = "State";
    private const float _SPEED = 2.0f;

    public Animator? _animator;
    private Transform? _transform;
    private NoobState _state;

    public NoobState State => _state;

    protected override void Awake()
    {
        _transform = Transform;
        _state = NoobState.Run;
        _animator?.SetInteger(_ANIMATOR_STATE, (int)_state);
    }

    protected override void Update()
    {
        var t = _transform!;
        t.Position += t.Forward * (_SPEED * Time.DeltaTime);
    }
}
