using System.Numerics;
using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// Spawns the player at the level's start point and remembers the last save point it touched; bound in the
/// registry while a player exists, so level parts can find it.
/// </summary>
public sealed class CharacterAssets : Component, IAssets
{
    /// <summary>Resource path of the player template.</summary>
    public string _noobCharacterTemplate = NoobTemplates.NOOB_CHARACTER_PATH;
    private LevelManager? _levelManager;
    private Transform? _transform;
    private Transform? _saveTransform;
    private Transform? _spawnTransform;
    private int _levelIndex;

    /// <summary>The live player, or null.</summary>
    public NoobCharacter? NoobCharacter { get; private set; }

    /// <summary>Where a Continue puts the player: the last save point touched, else the spawn point.</summary>
    public Transform? SaveTransform => _saveTransform != null ? _saveTransform : _spawnTransform;

    public int LevelIndex => _levelIndex;

    protected override void Awake()
    {
        _transform = Transform;
        // The spawn pose, so a Continue before any save point has somewhere to go.
        _spawnTransform = new SceneObject("SpawnPoint", _transform).Transform;
    }

    public void Create(int levelIndex, GameplayType gameplayType)
    {
        _levelIndex = levelIndex;
        // The holders wake before the level manager that drives them, so it is looked up on first use.
        _levelManager ??= Injector.GetVariable<LevelManager>();
        // A save point of the previous level means nothing here.
        _saveTransform = null;
        if (levelIndex == Indexes.MENU_LEVEL) return;
        var type = _levelManager?.GameplayType ?? gameplayType;
        Vector3 spawn;
        if (type == GameplayType.Challenge) spawn = Levels.ChallengeSpawn;
        else if (levelIndex >= 1 && levelIndex <= Levels.STORY_LEVELS_COUNT) spawn = Levels.StorySpawn(levelIndex);
        else
        {
            Log.PrintError($"[CharacterAssets] No spawn point for story level {levelIndex}.", this);
            return;
        }
        var template = Resources.Load<SceneObject>(_noobCharacterTemplate);
        if (template is null)
        {
            Log.PrintError($"[CharacterAssets] The player template '{_noobCharacterTemplate}' is missing.", this);
            return;
        }
        _spawnTransform?.SetPositionAndRotation(spawn, Quaternion.Identity);
        var player = SceneObject.Instantiate(template, _transform, spawn, Quaternion.Identity, true);
        NoobCharacter = player.GetComponent<NoobCharacter>();
        NoobCharacter?.Initialize();
        Injector.Bind<CharacterAssets>(this);
    }

    public void Clear()
    {
        if (NoobCharacter != null) NoobCharacter.Destroy();
        NoobCharacter = null;
        Injector.Unbind<CharacterAssets>(this);
    }

    /// <summary>Save points call this when the player's body enters them.</summary>
    public void Save(Transform transform) => _saveTransform = transform;

    /// <summary>Continue after defeat.</summary>
    public void Load()
    {
        var at = SaveTransform;
        if (NoobCharacter == null || at is null) return;
        NoobCharacter.Load(at);
    }

    public void EndLevel() => Clear();
}
