using System.Collections;
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>
/// Releases the enemies of an ambush one after another: they are hidden when the trap wakes and each is switched on
/// after its own interval of game time, counted from the previous release (or from the start).
/// </summary>
public sealed class SpawnTrap : Component
{
    /// <summary>One enemy of the ambush and the seconds to wait before it comes.</summary>
    [Serializable]
    public sealed class SpawnEnemyCharacter
    {
        public EnemyCharacter? EnemyCharacter;
        public float Interval;
    }

    public SpawnEnemyCharacter[] _spawnEnemyCharacters = Array.Empty<SpawnEnemyCharacter>();
    private int _index;
    private Routine? _routine;

    /// <summary>The next entry to release.</summary>
    public int Index => _index;

    public bool IsRunning => _routine is { IsRunning: true };

    protected override void Awake()
    {
        foreach (var entry in _spawnEnemyCharacters)
            if (entry?.EnemyCharacter is { } enemy && enemy) enemy.SceneObject.SetActive(false);
    }

    /// <summary>Starts the release from the first entry; a sequence still running is dropped, not doubled.</summary>
    public void StartSpawm()
    {
        _index = 0;
        if (_routine is not null) StopRoutine(_routine);
        _routine = null;
        if (_spawnEnemyCharacters.Length == 0 || !IsActiveAndEnabled) return;
        _routine = StartRoutine(Release());
    }

    /// <summary>Switches on the enemy of entry <paramref name="index"/>.</summary>
    public void SpawmEnemyCharacter(int index)
    {
        if ((uint)index >= (uint)_spawnEnemyCharacters.Length) return;
        if (_spawnEnemyCharacters[index]?.EnemyCharacter is { } enemy && enemy) enemy.SceneObject.SetActive(true);
    }

    private IEnumerator Release()
    {
        while (_index < _spawnEnemyCharacters.Length)
        {
            var entry = _spawnEnemyCharacters[_index];
            // An enemy killed and removed since an earlier start is passed over, with no wait for it.
            if (entry?.EnemyCharacter is not { } enemy || !enemy)
            {
                _index++;
                continue;
            }
            if (entry.Interval > 0f) yield return new WaitForSeconds(entry.Interval);
            SpawmEnemyCharacter(_index);
            _index++;
        }
        _routine = null;
    }
}
