/*
 * Moves a first-person player in two beats. Commands such as SetMoveInput and SetJumpInput store
 * requests in fields; FixedUpdate spends the movement ones, testing the ground, then moving
 * vertically, then horizontally, then bobbing the camera, while LateUpdate turns the view, casts
 * the ray and updates the shake. Awake has to run first, because the later steps use the transform
 * and camera rest position it caches, and Initialize then sets the starting movement state and
 * enables input. Damage stops both beats by setting _isDeath and hands the camera over to the
 * death body; Load undoes that at a save point. A character pause skips the same steps but keeps
 * the velocities, so motion resumes where it stopped.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// The player figure: walking with a character controller, gravity, jumps and springboard jumps, landings and
/// deadly falls, a pitch-clamped first-person view with shake and head bob, being carried by platforms and
/// portals, spawning, reloading at a save point and removal.
/// </summary>
public sealed partial class NoobCharacter : Component, IControllable, IDamagable, IControllerColliderHitHandler
{
    private const string _ANIMATOR_STATE = "State";
    private const string _ANIMATOR_WEAPON = "Weapon";
    private const float _SPHERE_RADIUS = 0.4f;
    /// <summary>
    /// Downward speed held while standing. It keeps pressing the controller into the floor, so each
    /// vertical move ends with the Below flag that CheckGround relies on: (2.0 + 9.81 × 0.02) ×
    /// 0.02 is about 0.044 units per 0.02 s step.
    /// </summary>
    private const float _START_VERTICAL_VELOCITY = -2.0f;
    private const float _MAX_VERTICAL_VELOCITY = 40.0f;
    /// <summary>
    /// Sits just past the resting speed: standing gives -2.0 - 9.81 × 0.02 = -2.196 at the next
    /// ground check, which is not below -2.2, so no landing sound plays while standing. A longer
    /// physics step or stronger gravity would cross it on every step.
    /// </summary>
    private const float _SOUND_VERTICAL_VELOCITY = -2.2f;
    /// <summary>
    /// Reached after a free fall from rest of about 10² / (2 × 9.81) = 5.1 units. A springboard
    /// jump that comes back down to its own level lands at about -8.3 and is survived.
    /// </summary>
    private const float _DEATH_VERTICAL_VELOCITY = -10.0f;
    private const float _GRAVITY = -9.81f;
    private const float _JUMP_HEIGHT = 0.7f;
    private const float _LONG_JUMP_HEIGHT = 3.5f;
    private const float _JUMP_TIMEOUT = 0.2f;
    private const float _MOVE_SPEED = 20.0f;
    private const float _SPEED_INTERPOLATION = 10.0f;
    private const float _SPEED_OFFSET = 0.1f;
    /// <summary>
    /// Compared with the squared length of the look input, so it cuts off at a length of 0.1.
    /// </summary>
    private const float _LOOK_INPUT_THRESHOLD = 0.01f;
    private const float _MAX_ANGLE = 80.0f;
    private const float _MIN_ANGLE = -80.0f;
    private const float _ROTATION_SPEED = 1.0f;
    private const float _ROTATION_SPEED_FACTOR = 4.0f;
    private const float _NULL_SHAKE_DURATION = 0.0f;
    private const float _DAMAGE_SHAKE_DURATION = 0.2f;
    private const float _LAVA_SHAKE_DURATION = 0.0f;
    private const float _FALL_SHAKE_DURATION = 0.2f;
    private const float _PLATFORM_SHAKE_DURATION = 0.2f;
    private const float _NULL_SHAKE_MAGNITUDE = 0.0f;
    private const float _DAMAGE_SHAKE_MAGNITUDE = 0.2f;
    private const float _LAVA_SHAKE_MAGNITUDE = 0.0f;
    private const float _FALL_SHAKE_MAGNITUDE = 0.3f;
    private const float _PLATFORM_SHAKE_MAGNITUDE = 0.08f;
    private const float _STEP_RATE = 2.0f;
    private const float _BOBBING_INTERPOLATION = 10.0f;
    private const float _BOBBING_AMPLITUDE_X = 0.05f;
    private const float _BOBBING_AMPLITUDE_Y = 0.15f;
    private const float _RAY_DISTANCE = 1.8f;
    private const float _PUSH_FORCE = 7.0f;
    private const float _MIN_FORCE = 1.0f;
    private const float _MAX_FORCE = 5.0f;
    private const float _TORQUE = 0.2f;

    /// <summary>
    /// Indexed by the numeric value of Shake, as is _shakeMagnitudes. Both tables must keep the
    /// enum's order and have the same length, since SetCameraShake checks the index against this
    /// one alone.
    /// </summary>
    private static readonly float[] _shakeDurations =
        { _NULL_SHAKE_DURATION, _DAMAGE_SHAKE_DURATION, _LAVA_SHAKE_DURATION, _FALL_SHAKE_DURATION, _PLATFORM_SHAKE_DURATION };
    private static readonly float[] _shakeMagnitudes =
        { _NULL_SHAKE_MAGNITUDE, _DAMAGE_SHAKE_MAGNITUDE, _LAVA_SHAKE_MAGNITUDE, _FALL_SHAKE_MAGNITUDE, _PLATFORM_SHAKE_MAGNITUDE };

    public enum StepType { Left = 0, Right = 1 }

    // Set on the template.
    public CharacterController? _characterController;
    public SceneObject? _deathObject;
    public Rigidbody? _deathRigidbody;
    public Transform? _cameraTransform;
    public Transform? _shakeTransform;
    public Transform? _rayTransform;
    public Transform? _sphereTransform;
    public int _sphereLayerMask;
    public InputController? _inputController;
    public AudioSource? _audioSource;
    public Animator? _animator;
    public AudioClip? _jumpSound, _longJumpSound, _landingSound, _fallSound, _leftStepSound, _rightStepSound;

    private StorageSystem? _storageSystem;
    private AudioSystem? _audioSystem;
    private LevelManager? _levelManager;
    private SceneObject? _sceneObject;
    private Transform? _transform;
    private Action<bool>? _characterPauseHandler;

    private Vector2 _moveInputDirection;
    private Vector2 _lookInputDirection;
    private Vector3 _moveDirection;
    private Vector3 _cameraLocalPosition;
    /// <summary>
    /// Offset of the current shake. ShakeCamera writes it in LateUpdate and Bob adds it to the
    /// camera's rest position in the next physics step.
    /// </summary>
    private Vector3 _cameraShakePosition;
    private Vector3 _deathLocalPosition;
    private float _jumpHeight;
    /// <summary>
    /// Seconds of standing still needed before a jump is allowed. It is refilled in the air and
    /// runs down on the ground.
    /// </summary>
    private float _jumpTimeout;
    private float _speed, _targetSpeed, _currentSpeed;
    private float _verticalVelocity;
    private float _rotationVelocity;
    private float _cameraPitchAngle;
    private float _rotationSpeed = _ROTATION_SPEED;
    private float _shakeDuration, _shakeMagnitude;
    private float _step_time;
    private float _step_sine;
    private StepType _stepType;
    /// <summary>
    /// _isJump is a request waiting for MoveVertical; _isJumping means a jump has started and stays
    /// set until CheckGround sees a landing. _isStep is armed in the middle of a bob cycle and
    /// spent by the footstep sound.
    /// </summary>
    private bool _isGrounded, _isJump, _isLongJump, _isJumping, _isStep;
    private bool _isDeath;
    private bool _isCharacterPause;
    /// <summary>
    /// Whether the last vertical move was stopped from below. InitializeInput starts it as true,
    /// because the first ground check comes before any move has been made.
    /// </summary>
    private bool _isMoveGrounded;
    private bool _isDestory;

    private NoobState _noobState;
    /// <summary>
    /// Survives death and decides in RestoreWeaponState which state the player returns to.
    /// </summary>
    private WeaponState _nextWeaponState;

    /// <summary>World position of the player.</summary>
    public Vector3 Position => (_transform ?? Transform).Position;

    /// <summary>The player is being removed (enemies stop chasing).</summary>
    public bool IsDestroy => _isDestory;

    public bool IsDeath => _isDeath;
    public bool IsGrounded => _isGrounded;
    public NoobState NoobState => _noobState;
    public WeaponState WeaponState => _nextWeaponState;

    /// <summary>Camera pitch in degrees, −80 … 80 (positive looks down).</summary>
    public float CameraPitch => _cameraPitchAngle;

    /// <summary>Look sensitivity: degrees of turn per unit of look input.</summary>
    public float RotationSpeed => _rotationSpeed;

    /// <summary>Horizontal speed applied in the last physics step, units per second.</summary>
    public float Speed => _speed;

    public float VerticalVelocity => _verticalVelocity;

    public Transform? GetCameraTransform() => _cameraTransform;

    public Transform? RayTransform => _rayTransform;

    protected override void Awake()
    {
        _storageSystem = Injector.GetVariable<StorageSystem>();
        _audioSystem = Injector.GetVariable<AudioSystem>();
        _levelManager = Injector.GetVariable<LevelManager>();
        _characterPauseHandler = HandleCharacterPause;
        if (_levelManager is not null) _levelManager.CharacterPauseEvent.RequestedEvent += _characterPauseHandler;
        _sceneObject = SceneObject;
        _transform = Transform;
        if (_characterController is not null) _characterController.Enabled = true;
        _deathObject?.SetActive(false);
        // The rest pose has to be read before Bob first shifts the camera; Bob and Load both
        // return to it.
        if (_cameraTransform is not null) _cameraLocalPosition = _cameraTransform.LocalPosition;
        if (_deathObject is not null) _deathLocalPosition = _deathObject.Transform.LocalPosition;
        _noobState = NoobState.Hand;
        _nextWeaponState = WeaponState.Hand;
        SetAnimatorState(NoobState.Hand);
        SetLook();
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Called by the character holder right after spawning.</summary>
    public void Initialize()
    {
        // Awake must have run before this. The vertical velocity and the shake are not touched
        // here, which is why Load resets them itself.
        InitializeWeapon();
        InitializeInput();
        _inputController?.EnableInput();
        _isDeath = false;
    }

    private void InitializeInput()
    {
        // Shared by spawning, dying and reloading. It zeroes the pitch value but does not rotate
        // the camera, so a caller that wants a level view must also reset the local rotations, as
        // Load does.
        _isCharacterPause = false;
        _isDestory = false;
        _isStep = false;
        _isGrounded = true;
        _isMoveGrounded = true;
        _jumpHeight = _JUMP_HEIGHT;
        _jumpTimeout = _JUMP_TIMEOUT;
        _isJump = _isLongJump = _isJumping = false;
        _moveInputDirection = Vector2.Zero;
        _lookInputDirection = Vector2.Zero;
        _currentSpeed = _speed = _targetSpeed = 0f;
        _moveDirection = Vector3.Zero;
        _cameraPitchAngle = 0f;
        _levelManager?.SetCursor(false);
    }

    // --- Commands ----------------------------------------------------------------------------------------

    public void SetMoveInput(Vector2 inputDirection)
    {
        // With the gate closed the stored direction is cleared rather than kept, because
        // MoveHorizontal reuses it on every step and the player would walk on.
        if (IsInputEnabled)
        {
            _moveInputDirection = inputDirection;
            if (inputDirection != Vector2.Zero) GameplayHud.HideMoveGameplayInfo();
        }
        else _moveInputDirection = Vector2.Zero;
    }

    public void SetLookInput(Vector2 inputDirection)
    {
        if (!IsInputEnabled) return;
        _lookInputDirection = inputDirection;
        if (inputDirection != Vector2.Zero) GameplayHud.HideRotateGameplayInfo();
    }

    /// <summary>Accepted whatever the input gate says: a springboard or a buffered press may jump.</summary>
    public void SetJumpInput()
    {
        _isJump = true;
        GameplayHud.HideJumpGameplayInfo();
    }

    private bool IsInputEnabled => _levelManager is null || _levelManager.IsInputEnabled;

    /// <summary>Re-reads the look sensitivity: "Look" × 4 + 1 (setting 0 … 1).</summary>
    public void SetLook()
    {
        float look = _storageSystem?.Look ?? SavesData.Default.LOOK;
        // A setting of 0 gives 1, 0.5 gives 3 and 1 gives 5, so the view can still be turned at
        // the lowest setting.
        _rotationSpeed = look * _ROTATION_SPEED_FACTOR + _ROTATION_SPEED;
    }

    /// <summary>Springboards call this with true when the feet land on them and false when they leave.</summary>
    public void SetJumpHeight(bool isSpringboard)
    {
        // Both calls raise the jump request, which MoveVertical drops if the player is already in
        // the air. The chosen height outlasts the jump: it stays at 3.5 until a call with false or
        // InitializeInput puts 0.7 back.
        _isJump = true;
        _isLongJump = isSpringboard;
        _jumpHeight = isSpringboard ? _LONG_JUMP_HEIGHT : _JUMP_HEIGHT;
    }

    public void SetCameraShake(Shake shake)
    {
        int i = (int)shake;
        // The cast to uint turns negative values into huge ones, so one comparison rejects both
        // ends. A rejected value leaves the running shake alone, while an entry with duration 0
        // ends it.
        if ((uint)i >= (uint)_shakeDurations.Length) return;
        _shakeDuration = _shakeDurations[i];
        _shakeMagnitude = _shakeMagnitudes[i];
    }

    /// <summary>Carried by a moving platform by its movement of this step.</summary>
    public void MovePlatform(Vector3 translation)
    {
        if (_characterController is null) return;
        // Shifts the transform directly instead of calling Move, so the ride does not replace the
        // collision flags that the ground check reads.
        _characterController.Transform.Position += translation;
        Physics.SyncTransforms();
        // The platform is drawn where its step put it: the view rides along whole and glides only its own motion.
        View?.Carry(translation);
    }

    /// <summary>Sent through a portal to its exit.</summary>
    public void MovePortal(Transform target)
    {
        if (_characterController is null) return;
        // Position and heading are replaced, but the vertical velocity and the camera pitch are
        // kept: a player who falls into a portal comes out still falling at the same speed.
        _characterController.Transform.SetPositionAndRotation(target.Position, target.Rotation);
        Physics.SyncTransforms();
        View?.ResetSteps();
    }

    private FirstPersonView? _view;
    private FirstPersonView? View => _view ??= GetComponent<FirstPersonView>();

    /// <summary>Removes the player (end of the level, a new build).</summary>
    public void Destroy()
    {
        // Raised before the object goes, so code that polls IsDestroy sees it at once. OnDestroy
        // may unsubscribe a second time, which does nothing because removing an absent handler has
        // no effect.
        _isDestory = true;
        Unsubscribe();
        Destroy(SceneObject);
    }

    private void Unsubscribe()
    {
        if (_levelManager is not null && _characterPauseHandler is not null)
            _levelManager.CharacterPauseEvent.RequestedEvent -= _characterPauseHandler;
    }

    private void HandleCharacterPause(bool flag) => _isCharacterPause = flag;

    // --- Physics step --------------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        // The null check here is what lets MoveVertical and MoveHorizontal use the controller
        // without checking it.
        if (_isCharacterPause || _isDeath || _characterController is null) return;
        float dt = Time.FixedDeltaTime;
        // A deadly landing ends the step, since Damage has just reset the movement state and
        // disabled the controller.
        if (!CheckGround()) return;
        // The order matters: the vertical move supplies the Below flag and leaves the controller's
        // horizontal velocity near zero, which MoveHorizontal blends from. Bob then reads the
        // target speed that MoveHorizontal set.
        MoveVertical(dt);
        MoveHorizontal(dt);
        Bob(dt);
    }

    /// <summary>False when the landing killed the player.</summary>
    private bool CheckGround()
    {
        var centre = _sphereTransform?.Position ?? Position;
        // The sphere is wider than the controller (which fits one-cell passages), so it brushes a wall the player
        // hugs in mid-air; the last vertical move must also have ended on something for that to count as ground.
        _isGrounded = _isMoveGrounded && Physics.CheckSphere(centre, _SPHERE_RADIUS, _sphereLayerMask, QueryTriggerInteraction.Ignore);
        // Landing is judged only on the way down, so the first moments of a jump, when the sphere
        // may still touch the floor, do not count as one.
        if (!_isGrounded || _verticalVelocity >= 0f) return true;
        _isJumping = false;
        // Uses the speed left by the previous step. This must come before MoveVertical, which
        // resets a negative speed to -2.0 on the ground and so erases how hard the landing was.
        if (_verticalVelocity < _DEATH_VERTICAL_VELOCITY)
        {
            PlaySound(_fallSound, false);
            Damage(false, Shake.Fall);
            return false;
        }
        if (_verticalVelocity < _SOUND_VERTICAL_VELOCITY) PlaySound(_landingSound, false);
        return true;
    }

    private void MoveVertical(float dt)
    {
        if (_isGrounded)
        {
            if (_verticalVelocity < 0f) _verticalVelocity = _START_VERTICAL_VELOCITY;
            if (_isJump && !_isJumping && _jumpTimeout <= 0f)
            {
                // Launch speed that just reaches the height h, from v² = 2gh: 0.7 gives about 3.71
                // and 3.5 gives about 8.29 units per second. Gravity is already taken off once
                // before the first move of the jump.
                _verticalVelocity = MathF.Sqrt(_jumpHeight * -2f * _GRAVITY);
                PlaySound(_isLongJump ? _longJumpSound : _jumpSound, false);
                _isJump = false;
                _isLongJump = false;
                _isJumping = true;
            }
            // Counted after the jump test, so with 0.2 s and 0.02 s steps a player who has just
            // landed waits about ten steps. A press made during that wait stays in _isJump and
            // fires when it ends.
            if (_jumpTimeout >= 0f) _jumpTimeout -= dt;
        }
        else
        {
            // Each airborne step restarts the wait and drops the request, so a press made in
            // mid-air does not carry over to the landing.
            _jumpTimeout = _JUMP_TIMEOUT;
            _isJump = false;
        }
        if (_verticalVelocity < _MAX_VERTICAL_VELOCITY) _verticalVelocity += _GRAVITY * dt;
        var flags = _characterController!.Move(new Vector3(0f, _verticalVelocity * dt, 0f));
        _isMoveGrounded = (flags & CollisionFlags.Below) != 0;
    }

    private void MoveHorizontal(float dt)
    {
        // Treats a tiny input as none, which keeps the direction from being normalized at
        // near-zero length further down.
        bool hasInput = _moveInputDirection.LengthSquared() >= 1e-10f;
        _targetSpeed = hasInput ? _MOVE_SPEED : 0f;
        var t = _transform!;
        _moveDirection = hasInput ? t.Right * _moveInputDirection.X + t.Forward * _moveInputDirection.Y : Vector3.Zero;

        // The controller's velocity is that of its last move, the vertical one just made, so its horizontal part is
        // (nearly) zero and every step blends from rest: 20 × input × 0.2 = 4 units per second at full input on
        // the 0.02 s step, a brisk walk on the 0.8 grid. Releasing the input stops at once.
        var v = _characterController!.Velocity;
        _currentSpeed = new Vector2(v.X, v.Z).Length();
        float inputMagnitude = hasInput ? _moveInputDirection.Length() : 0f;
        if (MathF.Abs(_currentSpeed - _targetSpeed) > _SPEED_OFFSET)
        {
            float blend = Math.Clamp(dt * _SPEED_INTERPOLATION, 0f, 1f);
            // The input length scales the target speed, so half input gives 0 + (20 × 0.5 - 0) ×
            // 0.2 = 2 units per second. The direction is normalized before the move so that this
            // length is not applied twice.
            _speed = MathF.Round(_currentSpeed + (_targetSpeed * inputMagnitude - _currentSpeed) * blend, 3, MidpointRounding.ToEven);
        }
        else _speed = _targetSpeed;

        if (_moveDirection.LengthSquared() < 1e-12f) return;
        _characterController.Move(Vector3.Normalize(_moveDirection) * (_speed * dt));
    }

    private void Bob(float dt)
    {
        if (_cameraTransform is null) return;
        // While the player lives, the shake reaches the camera through this sum. After Damage it
        // comes from the shake transform, which is then the camera's parent.
        var rest = _cameraLocalPosition + _cameraShakePosition;
        if (_isGrounded && _targetSpeed > 0f)
        {
            // The phase runs through two full cycles a second, so one cycle takes 0.5 s, or 25
            // steps of 0.02 s.
            _step_time += dt * MathF.Tau * _STEP_RATE;
            if (_step_time > MathF.Tau) _step_time -= MathF.Tau;
            // The middle half of the cycle arms the footstep and the first step past 3π/2 plays
            // it, just as the sine is at its lowest and the camera at the bottom of its dip. That
            // gives one sound per cycle, two a second, on alternating feet.
            if (_step_time > MathF.PI * 0.5f && _step_time < MathF.PI * 1.5f) _isStep = true;
            else if (_isStep)
            {
                PlaySound(_stepType == StepType.Left ? _leftStepSound : _rightStepSound, true);
                _stepType = _stepType == StepType.Left ? StepType.Right : StepType.Left;
                _isStep = false;
            }
            _step_sine = MathF.Sin(_step_time);
            _cameraTransform.LocalPosition = rest + new Vector3(_BOBBING_AMPLITUDE_X * _step_sine, _BOBBING_AMPLITUDE_Y * _step_sine, 0f);
        }
        else
        {
            // Starts the next walk at sine 0, so the bob begins from the rest position. Meanwhile
            // the camera closes a fifth of the remaining distance on each 0.02 s step.
            _step_time = 0f;
            var p = _cameraTransform.LocalPosition;
            _cameraTransform.LocalPosition = p + (rest - p) * Math.Clamp(dt * _BOBBING_INTERPOLATION, 0f, 1f);
        }
    }

    /// <summary>Walking into a loose body pushes it away from the player.</summary>
    public void OnControllerColliderHit(ControllerColliderHit hit)
    {
        var body = hit.Rigidbody;
        if (body is null || body.IsKinematic) return;
        var away = hit.Point - Position;
        away.Y = 0f;
        // A contact straight above or below leaves no horizontal direction, and normalizing it
        // would give NaN.
        if (away.LengthSquared() < 1e-8f) return;
        body.AddForceAtPosition(Vector3.Normalize(away) * _PUSH_FORCE, Position, ForceMode.Force);
    }

    // --- After the frame --------------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        if (!_isCharacterPause && !_isDeath)
        {
            // Turning comes before the cast, so the ray transform already has this frame's pitch
            // and heading.
            Look();
            CastRay();
        }
        // Runs during death as well, otherwise the shake that Damage starts would not be seen.
        ShakeCamera();
    }

    private void Look()
    {
        if (_lookInputDirection.LengthSquared() < _LOOK_INPUT_THRESHOLD) return;
        _rotationVelocity = _lookInputDirection.X * _rotationSpeed;
        // Look input is an amount to turn, not a rate, so it is not multiplied by the frame time.
        // With a sensitivity of 5, an input of 6 at a pitch of 60 asks for 90 and is clamped to
        // 80.
        float pitch = _cameraPitchAngle + _lookInputDirection.Y * _rotationSpeed;
        if (pitch < -360f) pitch += 360f;
        else if (pitch > 360f) pitch -= 360f;
        _cameraPitchAngle = Math.Clamp(pitch, _MIN_ANGLE, _MAX_ANGLE);
        var pitchRotation = MathX.Euler(_cameraPitchAngle, 0f, 0f);
        if (_cameraTransform is not null) _cameraTransform.LocalRotation = pitchRotation;
        if (_rayTransform is not null) _rayTransform.LocalRotation = pitchRotation;
        var t = _transform!;
        // Yaw turns the whole player about the world's up axis, and so the walking direction too,
        // while pitch tilts just the camera and the ray. Normalizing stops rounding errors from
        // building up over many turns.
        t.Rotation = Quaternion.Normalize(MathX.Euler(0f, _rotationVelocity, 0f) * t.Rotation);
        // Spent once applied; otherwise a frame without new input would repeat the same turn.
        _lookInputDirection = Vector2.Zero;
    }

    // On real time, so a shake settles behind the pause menu too.
    private void ShakeCamera()
    {
        if (_shakeDuration > 0f)
        {
            _cameraShakePosition = Rng.InsideUnitSphere * _shakeMagnitude;
            _shakeDuration -= Time.UnscaledDeltaTime;
        }
        else _cameraShakePosition = Vector3.Zero;
        if (_shakeTransform is not null) _shakeTransform.LocalPosition = _cameraShakePosition;
    }

    // --- Death and reload -------------------------------------------------------------------------------------

    /// <summary>Kills the player: the view drops with the tumbling death body.</summary>
    public void Damage(bool isHead, Shake shake)
    {
        // Further hits on a dead player are ignored, so the window, the impulse and the weapon
        // handling below run once per death.
        if (_isDeath) return;
        _isDeath = true;
        InitializeInput();
        _inputController?.ResetInput();
        _inputController?.DisableInput();
        SetCameraShake(shake);
        Injector.GetVariable<MenuManager>()?.ShowWindow<DefeatScreenView>();
        if (_characterController is not null) _characterController.Enabled = false;
        // Reparented with its world pose kept, so the view does not jump at the moment of death.
        if (_cameraTransform is not null && _shakeTransform is not null) _cameraTransform.SetParent(_shakeTransform, true);
        if (_deathObject is not null && _deathRigidbody is not null)
        {
            _deathObject.SetActive(true);
            // Random in direction and strength: a point within the unit sphere times 1 to 5, so
            // the push is at most 5 and may be close to nothing.
            _deathRigidbody.AddForce(Rng.InsideUnitSphere * Rng.Range(_MIN_FORCE, _MAX_FORCE), ForceMode.Impulse);
            _deathRigidbody.AddTorque(new Vector3(Rng.Range(-_TORQUE, _TORQUE), Rng.Range(-_TORQUE, _TORQUE), Rng.Range(-_TORQUE, _TORQUE)), ForceMode.Impulse);
        }
        DieWithWeapon();
        _levelManager?.SetNoob(false);
    }

    /// <summary>Continue after defeat: back at <paramref name="saveTransform"/>, standing, looking level.</summary>
    public void Load(Transform saveTransform)
    {
        var t = _transform!;
        if (_deathObject is not null)
        {
            _deathObject.SetActive(false);
            _deathObject.Transform.LocalPosition = _deathLocalPosition;
            _deathObject.Transform.LocalRotation = Quaternion.Identity;
            if (_deathRigidbody is not null)
            {
                // Clears the leftover tumble, which would otherwise add to the impulse of the next
                // death.
                _deathRigidbody.Velocity = Vector3.Zero;
                _deathRigidbody.AngularVelocity = Vector3.Zero;
            }
        }
        // The local pose is not preserved for its own sake here; position and rotation are both
        // overwritten below, once the player stands at the save point.
        _cameraTransform?.SetParent(t, false);
        // Ends a shake still running from the death, so it does not push the camera off its rest
        // position after the reload.
        _shakeMagnitude = 0f;
        _shakeDuration = 0f;
        _cameraShakePosition = Vector3.Zero;
        t.SetPositionAndRotation(saveTransform.Position, saveTransform.Rotation);
        if (_cameraTransform is not null)
        {
            _cameraTransform.LocalPosition = _cameraLocalPosition;
            _cameraTransform.LocalRotation = Quaternion.Identity;
        }
        if (_rayTransform is not null) _rayTransform.LocalRotation = Quaternion.Identity;
        // After a deadly fall the old speed is still below -10, and the first ground check would
        // kill the player again.
        _verticalVelocity = _START_VERTICAL_VELOCITY;
        _step_time = 0f;
        Physics.SyncTransforms();

        InitializeInput();
        _inputController?.EnableInput();
        if (_characterController is not null)
        {
            // Damage switched the controller off; it comes back after the new position has been
            // set and synced.
            _characterController.Enabled = true;
            _characterController.Move(Vector3.Zero);
        }
        _isDeath = false;
        RestoreWeaponState();
        RestoreWeapon();
    }

    // Back from a death in the middle of an action: the state that belongs to the weapon in hand.
    private void RestoreWeaponState()
    {
        // Unfinished actions fall back to a settled state: a death in mid-swing from Flame returns
        // as Torch, and one during a weapon change follows _nextWeaponState. States not listed
        // pass through unchanged.
        _noobState = _noobState switch
        {
            NoobState.Flame => NoobState.Torch,
            NoobState.Hit or NoobState.Action => NoobState.Hand,
            NoobState.Weapon when _nextWeaponState == WeaponState.Hand => NoobState.Hand,
            NoobState.Weapon when _nextWeaponState == WeaponState.Crossbow => NoobState.Crossbow,
            NoobState.Weapon when _nextWeaponState == WeaponState.Torch => NoobState.Torch,
            var s => s
        };
        // The animator is sent to Load while _noobState already holds the restored state, so the
        // two differ on purpose until the animation side moves on.
        SetAnimatorState(NoobState.Load);
        _animator?.SetInteger(_ANIMATOR_WEAPON, (int)_nextWeaponState);
    }

    private void SetAnimatorState(NoobState state) => _animator?.SetInteger(_ANIMATOR_STATE, (int)state);

    private void PlaySound(AudioClip? clip, bool isCheckPlaying)
    {
        if (_audioSource is null || clip is null) return;
        // One source carries every movement sound: a checked sound waits for the one playing to end.
        if (isCheckPlaying && _audioSource.IsPlaying) return;
        // An unchecked sound takes over the source even if another is playing, so a jump or
        // landing can replace a footstep but a footstep does not replace them.
        _audioSource.Clip = clip;
        if (_audioSystem is not null) _audioSystem.PlaySound(_audioSource, isCheckPlaying);
        else _audioSource.Play();
    }

    /// <summary>For tests: the vertical speed as if the player had been falling.</summary>
    internal void SetVerticalVelocity(float value) => _verticalVelocity = value;
}
