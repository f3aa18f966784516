using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>The figure crying on the steps of the menu backdrop; anywhere else it removes itself.</summary>
public sealed class CryingNoobCharacter : Component
{
    private const string _ANIMATOR_STATE = "State";

    public Animator? _animator;
    private LevelManager? _levelManager;
    private NoobState _noobState;

    public NoobState State => _noobState;

    protected override void Start()
    {
        _levelManager = Injector.GetVariable<LevelManager>();
        if (_levelManager is null || _levelManager.LevelIndex != Indexes.MENU_LEVEL)
        {
            Destroy(SceneObject);
            return;
        }
        _noobState = NoobState.Cry;
        _animator?.SetInteger(_ANIMATOR_STATE, (int)_noobState);
    }
}
