using System.Collections;

namespace Morvane.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    /// <summary>Build index; -1 for the kept scene that holds objects surviving loads.</summary>
    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>While a scene is being built its objects do not wake; they all wake once the build ends.</summary>
    internal bool IsSuspended { get; set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>How the engine builds a scene of the build list: code that creates its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

/// <summary>An asynchronous scene load: progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int index) => BuildIndex = index;

    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }

    /// <summary>Raised on the main thread once the scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>The build list, the loaded scenes and loading.</summary>
public sealed class SceneRegistry
{
    // Loading is spread over a few frames so progress can be watched the way a real load is.
    private const float _LOAD_STEP = 0.3f;

    private readonly List<SceneDefinition> _buildList = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private readonly Runtime _runtime;

    internal SceneRegistry(Runtime runtime)
    {
        _runtime = runtime;
        Kept = new Scene(-1, "Kept");
        ActiveScene = new Scene(-2, "Untitled");
    }

    /// <summary>Objects marked to survive scene loads.</summary>
    public Scene Kept { get; }

    public Scene ActiveScene { get; private set; }

    public int SceneCountInBuild => _buildList.Count;

    /// <summary>Raised after a scene was activated and its objects woke.</summary>
    public event Action<Scene>? SceneLoaded;

    internal Scene SceneForNewObjects => _building ?? ActiveScene;
    private Scene? _building;

    public void SetBuildList(params SceneDefinition[] scenes)
    {
        _buildList.Clear();
        _buildList.AddRange(scenes);
    }

    public SceneDefinition? GetDefinition(int index) => index >= 0 && index < _buildList.Count ? _buildList[index] : null;

    /// <summary>Starts replacing the active scene with build index <paramref name="index"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(int index)
    {
        if (index < 0 || index >= _buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Scene {index} is not in the build list ({_buildList.Count} scenes).");
        var op = new SceneLoadOperation(index);
        _pending.Add(op);
        return op;
    }

    /// <summary>Replaces the active scene at once (used at start-up and by tests).</summary>
    public Scene LoadSceneImmediate(int index)
    {
        var def = GetDefinition(index) ?? throw new ArgumentOutOfRangeException(nameof(index));
        return Activate(index, def);
    }

    internal void MoveToKept(SceneObject root)
    {
        if (root.Scene == Kept || root.IsTemplate) return;
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(Kept, false);
        Kept.AddRoot(root);
    }

    /// <summary>Advances loads by one frame; called by the runtime at the start of a frame.</summary>
    internal void Step()
    {
        if (_pending.Count == 0) return;
        var op = _pending[0];
        if (op.Progress < 0.9f)
        {
            op.Progress = MathF.Min(0.9f, op.Progress + _LOAD_STEP);
            return;
        }
        if (!op.AllowSceneActivation) return;
        _pending.RemoveAt(0);
        Activate(op.BuildIndex, _buildList[op.BuildIndex]);
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }

    private Scene Activate(int index, SceneDefinition def)
    {
        var old = ActiveScene;
        foreach (var root in old.RootObjects.ToArray()) _runtime.DestroyImmediate(root);
        old.IsLoaded = false;

        var scene = new Scene(index, def.Name) { IsSuspended = true };
        ActiveScene = scene;
        _building = scene;
        try
        {
            def.Build(scene);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"Building scene '{def.Name}'");
        }
        finally
        {
            _building = null;
            scene.IsSuspended = false;
        }
        foreach (var root in scene.RootObjects.ToArray())
            if (root.ActiveInHierarchy) _runtime.HierarchyActivationChanged(root, true);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Every object in the kept and the active scene, roots first in order.</summary>
    public IEnumerable<SceneObject> AllRoots()
    {
        foreach (var r in Kept.RootObjects) yield return r;
        foreach (var r in ActiveScene.RootObjects) yield return r;
    }
}
