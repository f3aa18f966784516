using Morvane.Engine;
using Morvane.Engine.Animation;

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
        // Without a level manager (a level previewed on its own) the figure stays.
        _levelManager = Bound.Find<LevelManager>();
        if (_levelManager is not null && _levelManager.LevelIndex != Indexes.MENU_LEVEL)
        {
            Destroy(SceneObject);
            return;
        }
        _noobState = NoobState.Cry;
        _animator?.SetInteger(_ANIMATOR_STATE, (int)_noobState);
    }
}
