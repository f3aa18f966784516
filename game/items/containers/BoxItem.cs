using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

/// <summary>
/// A breakable wooden box: three blows of the bare hand or arrows. The first two crack it; the third bursts it into
/// loose boards and shows what it held.
/// </summary>
public sealed class BoxItem : Component, IInteractable
{
    public enum State { Idle = 0, Destroyed = 1 }

    private const int _HEALTH = 3;

    public SceneObject? _outline;
    public MeshRenderer? _meshRenderer;
    /// <summary>Whole, cracked, split: entries 1 and 2 show growing damage.</summary>
    public Material[] _materials = Array.Empty<Material>();
    public Rigidbody? _rigidbody;
    public BoxCollider? _boxCollider;
    public AudioSource? _audioSource;
    public AudioClip? _hitSound, _destroySound;
    /// <summary>Resource path of the broken box: a root holding its boards.</summary>
    public string _destroyedBoxTemplate = ContainerModels.BROKEN_BOX_PATH;
    /// <summary>Resource path of the splinters made at each blow.</summary>
    public string _hitEffectTemplate = ContainerModels.WOOD_HIT_EFFECT_PATH;
    public ShowableItem? _item;
    public bool _isKinematic = true;
    private AudioSystem? _audioSystem;
    private SceneObject? _sceneObject;
    private Transform? _transform;
    private int _health;
    private State _state;

    public State CurrentState => _state;
    public int Health => _health;

    /// <summary>The broken box's root made by the last blow (its boards have left it by then), or null.</summary>
    public SceneObject? DestroyedBox { get; private set; }

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _sceneObject = SceneObject;
        _transform = Transform;
        if (_rigidbody is not null) _rigidbody.IsKinematic = _isKinematic;
        _health = _HEALTH;
        _state = State.Idle;
        _outline?.SetActive(false);
        _item?.SetPosition(_transform.Position);
    }

    public InteractState Select(WeaponState weaponState)
    {
        if (weaponState != WeaponState.Hand) return InteractState.Null;
        if (_state == State.Idle) _outline?.SetActive(true);
        return InteractState.Hit;
    }

    public void Deselect() => _outline?.SetActive(false);

    /// <summary>One blow, by the player's hand or by an arrow.</summary>
    public void Interact(bool flag, Vector3 point, Action<int, int>? callback)
    {
        if (_state != State.Idle) return;
        _health -= 1;
        Spawn(_hitEffectTemplate, point, Quaternion.Identity, null);
        if (_health > 0)
        {
            int damage = _HEALTH - _health;
            if (_meshRenderer is not null && damage < _materials.Length) _meshRenderer.SharedMaterial = _materials[damage];
            ContainerSound.Play(_audioSystem, _audioSource, _hitSound, false);
            return;
        }
        _state = State.Destroyed;
        _outline?.SetActive(false);
        if (_meshRenderer is not null) _meshRenderer.Enabled = false;
        if (_boxCollider is not null) _boxCollider.Enabled = false;
        ContainerSound.Play(_audioSystem, _audioSource, _destroySound, true);
        var t = _transform ?? Transform;
        Destroy(SceneObject, _destroySound?.Length ?? 0f);
        DestroyedBox = Spawn(_destroyedBoxTemplate, t.Position, t.Rotation, t.Parent);
        if (DestroyedBox is not null) Destroy(DestroyedBox);
        _item?.Show();
    }

    private static SceneObject? Spawn(string path, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var template = Resources.Load<SceneObject>(path);
        return template is null ? null : SceneObject.Instantiate(template, parent, position, rotation, true);
    }
}

/// <summary>
/// One board of a broken box. It leaves the broken box's root for the box's own parent (so the level still clears it),
/// may split in two, lies a while and fades away.
/// </summary>
public sealed class BoardItem : Component
{
    private const float _BREAK_PROBABILITY = 0.5f;
    private const float _MIN_TIME = 1.0f;
    private const float _MAX_TIME = 3.0f;
    private const float _ALPHA = 1.0f;
    private const float _FADE_SPEED = 0.5f;

    public string _board1ATemplate = "", _board1BTemplate = "", _board2ATemplate = "", _board2BTemplate = "";
    public MeshRenderer? _meshRenderer;
    /// <summary>How the board flies off when the box bursts, in the broken box's frame (metres a second).</summary>
    public Vector3 _velocity;
    /// <summary>A half already made in its place: it stays where it was made instead of moving up again.</summary>
    public bool _isHalf;
    private SceneObject? _sceneObject;
    private Transform? _transform;
    private Color _color;
    private Timer? _timer;
    private float _alpha;
    private float _time;
    public bool _isBroken;
    private bool _isDestroyed;
    private bool _isFading;
    private Action? _timerFinishedHandler;

    public bool IsFading => _isFading;

    protected override void Awake()
    {
        _sceneObject = SceneObject;
        _transform = Transform;
        _timer = new Timer();
        _timerFinishedHandler = HandleTimerFinished;
        _timer.TimerFinishedEvent += _timerFinishedHandler;
        // The broken box's root goes at the end of the frame: its boards move out to the box's parent first. Halves are
        // made there already, and moving them up again would take them out of the level.
        if (!_isHalf && _transform.Parent is { } root)
        {
            var burst = root.TransformDirection(_velocity);
            _transform.SetParent(root.Parent, true);
            if (GetComponent<Rigidbody>() is { } body)
            {
                body.Velocity = burst;
                body.AngularVelocity = Rng.InsideUnitSphere * 6f;
            }
        }
        if (_meshRenderer is not null) _color = _meshRenderer.SharedMaterial?.Color ?? Color.White;
        _alpha = _ALPHA;
        if (_isBroken && Rng.Value <= _BREAK_PROBABILITY)
        {
            bool first = Rng.Value < 0.5f;
            Split(first ? _board1ATemplate : _board2ATemplate, first ? _board1BTemplate : _board2BTemplate);
            return;
        }
        _time = Rng.Range(_MIN_TIME, _MAX_TIME);
        _timer.Start(_time);
    }

    protected override void OnDestroy()
    {
        if (_timer is null) return;
        _timer.TimerFinishedEvent -= _timerFinishedHandler;
        _timer.Stop();
    }

    private void Split(string a, string b)
    {
        _isDestroyed = true;
        var t = _transform!;
        var body = GetComponent<Rigidbody>();
        foreach (var path in new[] { a, b })
        {
            var template = Resources.Load<SceneObject>(path);
            if (template is null) continue;
            var half = SceneObject.Instantiate(template, t.Parent, t.Position, t.Rotation, true);
            // The halves carry on as the board was flying.
            if (body is not null && half.GetComponent<Rigidbody>() is { } hb) hb.Velocity = body.Velocity;
        }
        Destroy(SceneObject);
    }

    private void HandleTimerFinished()
    {
        if (_isDestroyed || _meshRenderer is null) return;
        _isFading = true;
        var own = _meshRenderer.Material;
        own.Transparent = true;
    }

    protected override void Update()
    {
        if (!_isFading || _isDestroyed) return;
        _alpha -= _FADE_SPEED * Time.DeltaTime;
        if (_meshRenderer is not null) _meshRenderer.Material.Color = _color.WithAlpha(MathF.Max(0f, _alpha));
        if (_alpha > 0f) return;
        _isDestroyed = true;
        Destroy(_sceneObject ?? SceneObject);
    }
}
