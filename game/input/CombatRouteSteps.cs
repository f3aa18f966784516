using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Engine.Input.Script;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// The route step of input scripts that fights: <c>shoot ID [SECONDS]</c> keeps the view on the level's enemy ID (its
/// head while it has one, over the arms it reaches out, then its body) and fires the crossbow in hand at it each time it
/// is charged, until the enemy has fallen (done at once when it already has, or is gone); an enemy not yet let loose is
/// waited for. Only the mouse moves and clicks, as a player's would.
/// </summary>
public static class CombatRouteSteps
{
    /// <summary>Where on a headless enemy the view is held: the middle of its body.</summary>
    public const float BODY_HEIGHT = 0.7f;
    /// <summary>Off the mark by less than this many degrees, the shot is taken.</summary>
    public const float AIM_TOLERANCE = 1.5f;

    public static void Register()
    {
        ScriptPlayer.RegisterStep("shoot", a =>
        {
            a.Expect(1, 2, "an enemy of the level: shoot ID [SECONDS]");
            float limit = a.OptionalFloat(1, ScriptRoutine.DEFAULT_TIMEOUT);
            if (!(limit > 0f)) throw a.Fail("'shoot': the time limit must be more than 0 seconds");
            return new ShootRoutine(a.Word(0), limit);
        });
    }

    /// <summary>The level's enemy <paramref name="id"/>, or null when there is none (never placed, or destroyed).</summary>
    internal static EnemyCharacter? FindEnemy(string id)
    {
        var level = Bound.Find<LevelManager>()?.LevelAssets?.Level;
        var enemy = level?.Transform.FindDeep(id)?.SceneObject.GetComponent<EnemyCharacter>();
        return enemy != null ? enemy : null;
    }

    private sealed class ShootRoutine(string id, float timeout) : ScriptRoutine
    {
        private bool _pressed;
        private Collider? _head;
        private bool _lookedForHead;

        public override float TimeoutSeconds => timeout;

        public override bool Update(ScriptContext ctx)
        {
            // A click is one frame down, one up.
            if (_pressed)
            {
                ctx.Raw.SetMouseButton(MouseButton.Left, false);
                _pressed = false;
                return false;
            }
            var enemy = FindEnemy(id);
            if (enemy is null || enemy.State >= ZombieState.Damage) return true;
            if (!enemy.SceneObject.ActiveInHierarchy) return false;
            var player = RouteSteps.FindPlayer();
            var eye = player?.GetCameraTransform();
            if (player is null || eye is null) return false;

            if (!_lookedForHead)
            {
                _lookedForHead = true;
                foreach (var c in enemy.GetComponentsInChildren<Collider>(true))
                    if (c.SceneObject.CompareTag(Tags.HEAD)) _head = c;
            }
            var mark = _head != null && _head.IsActiveAndEnabled
                ? _head.Transform.TransformPoint(_head is BoxCollider box ? box.Center : Vector3.Zero)
                : enemy.Transform.Position + new Vector3(0f, BODY_HEIGHT, 0f);
            var to = mark - eye.Position;
            float flat = new Vector2(to.X, to.Z).Length();
            float yaw = flat > 1e-4f ? MathX.WrapAngle(MathX.Yaw(to) - MathX.Yaw(player.Transform.Forward)) : 0f;
            float pitch = MathF.Atan2(-to.Y, flat) * MathX.Rad2Deg - player.CameraPitch;
            bool onMark = MathF.Abs(yaw) < AIM_TOLERANCE && MathF.Abs(pitch) < AIM_TOLERANCE;
            if (!onMark) ctx.Raw.MoveMouse(RouteSteps.MouseFor(yaw, pitch, player.RotationSpeed));
            else if (player.WeaponState == WeaponState.Crossbow
                && player.CrossbowWeapon is { State: CrossbowWeapon.CrossbowState.Charged })
            {
                ctx.Raw.SetMouseButton(MouseButton.Left, true);
                _pressed = true;
            }
            return false;
        }

        public override void End(ScriptContext ctx) => ctx.Raw.SetMouseButton(MouseButton.Left, false);
    }
}
