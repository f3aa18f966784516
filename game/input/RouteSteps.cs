using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Engine.Input.Script;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// Route steps of input scripts: an autopilot that plays the player's part through the mouse and the keyboard
/// only, so everything still runs through the real input path.
/// <c>lookat X Y Z</c> turns the view to face a world point; <c>walkto X Z [SECONDS]</c> faces a point and walks
/// until within 0.25 of it; <c>until window NAME [SECONDS]</c> waits for a window of that type to be open;
/// <c>press WINDOW/BUTTON [SECONDS]</c> waits until a button of an open window (by the end of its name, so
/// "SettingsButton" finds the desktop's and the phone's) has come to rest where the pointer can reach it, then
/// clicks it, wherever the window size put it.
/// </summary>
public static class RouteSteps
{
    /// <summary>How close <c>walkto</c> has to come.</summary>
    public const float ARRIVE_DISTANCE = 0.25f;
    /// <summary>Facing within this many degrees counts as done for <c>lookat</c>.</summary>
    public const float LOOK_TOLERANCE = 1.0f;
    /// <summary>Walking starts once the target is within this many degrees of straight ahead.</summary>
    public const float WALK_CONE = 25f;
    /// <summary>The most a frame moves the mouse, in window pixels: a quick hand, not a teleport.</summary>
    public const float MAX_MOUSE_STEP = 300f;

    // The look binding scales pointer pixels by this before the player's sensitivity.
    private const float LOOK_SCALE = 0.05f;

    public static void Register()
    {
        ScriptPlayer.RegisterStep("lookat", a =>
        {
            a.Expect(3, 3, "a world point: lookat X Y Z");
            return new LookAtRoutine(new Vector3(a.Float(0), a.Float(1), a.Float(2)));
        });
        ScriptPlayer.RegisterStep("walkto", a =>
        {
            a.Expect(2, 3, "a floor point and an optional time limit: walkto X Z [SECONDS]");
            float limit = a.OptionalFloat(2, ScriptRoutine.DEFAULT_TIMEOUT);
            if (!(limit > 0f)) throw a.Fail("'walkto': the time limit must be more than 0 seconds");
            return new WalkToRoutine(new Vector2(a.Float(0), a.Float(1)), limit);
        });
        ScriptPlayer.RegisterStep("until", a =>
        {
            a.Expect(2, 3, "'window', a window type and an optional time limit: until window NAME [SECONDS]");
            if (!string.Equals(a.Word(0), "window", StringComparison.OrdinalIgnoreCase))
                throw a.Fail($"'until' waits for a window: until window NAME [SECONDS], not 'until {a.Word(0)}'");
            float limit = a.OptionalFloat(2, ScriptRoutine.DEFAULT_TIMEOUT);
            if (!(limit > 0f)) throw a.Fail("'until': the time limit must be more than 0 seconds");
            return new UntilWindowRoutine(a.Word(1), limit);
        });
        ScriptPlayer.RegisterStep("press", a =>
        {
            a.Expect(1, 2, "a window and a button: press WINDOW/BUTTON [SECONDS]");
            var path = a.Word(0);
            int slash = path.IndexOf('/');
            if (slash <= 0 || slash == path.Length - 1) throw a.Fail($"'press' names a window and a button: press WINDOW/BUTTON, not '{path}'");
            float limit = a.OptionalFloat(1, ScriptRoutine.DEFAULT_TIMEOUT);
            if (!(limit > 0f)) throw a.Fail("'press': the time limit must be more than 0 seconds");
            return new PressRoutine(path[..slash], path[(slash + 1)..], limit);
        });
    }

    /// <summary>The live player, without logging when there is none (between levels, in the menu).</summary>
    internal static NoobCharacter? FindPlayer()
    {
        var noob = Bound.Find<CharacterAssets>()?.NoobCharacter;
        return noob != null && !noob.IsDeath ? noob : null;
    }

    private static bool IsPhoneLayout() => Bound.Find<LevelManager>() is { IsDesktop: false };

    /// <summary>
    /// Mouse motion (window pixels, Y down) that turns the view by the given yaw and pitch, at most
    /// <see cref="MAX_MOUSE_STEP"/> a frame and never below what the player notices.
    /// </summary>
    internal static Vector2 MouseFor(float yawDegrees, float pitchDegrees, float sensitivity)
    {
        float perPixel = LOOK_SCALE * MathF.Max(sensitivity, 0.01f);
        var motion = new Vector2(yawDegrees / perPixel, pitchDegrees / perPixel);
        float length = motion.Length();
        if (length > MAX_MOUSE_STEP) motion *= MAX_MOUSE_STEP / length;
        // The player ignores look input under 0.1 in length: 2 pixels.
        else if (length > 0f && length < 2.5f) motion *= 2.5f / length;
        return motion;
    }

    private static float Yaw(Transform t) => MathX.Yaw(t.Forward);

    private sealed class LookAtRoutine(Vector3 target) : ScriptRoutine
    {
        public override bool Update(ScriptContext ctx)
        {
            if (IsPhoneLayout()) throw new InvalidOperationException("route steps drive the desktop controls; run without --phone");
            var player = FindPlayer();
            var eye = player?.GetCameraTransform();
            if (player is null || eye is null) return false;
            var to = target - eye.Position;
            float flat = new Vector2(to.X, to.Z).Length();
            float yaw = flat > 1e-4f ? MathX.WrapAngle(MathX.Yaw(to) - Yaw(player.Transform)) : 0f;
            // Positive pitch looks down.
            float pitch = MathF.Atan2(-to.Y, flat) * MathX.Rad2Deg - player.CameraPitch;
            if (MathF.Abs(yaw) < LOOK_TOLERANCE && MathF.Abs(pitch) < LOOK_TOLERANCE) return true;
            ctx.Raw.MoveMouse(MouseFor(yaw, pitch, player.RotationSpeed));
            return false;
        }
    }

    private sealed class WalkToRoutine(Vector2 target, float timeout) : ScriptRoutine
    {
        public override float TimeoutSeconds => timeout;

        public override bool Update(ScriptContext ctx)
        {
            if (IsPhoneLayout()) throw new InvalidOperationException("route steps drive the desktop controls; run without --phone");
            var player = FindPlayer();
            if (player is null)
            {
                ctx.Raw.SetKey(Key.W, false);
                return false;
            }
            var p = player.Position;
            var to = target - new Vector2(p.X, p.Z);
            if (to.Length() <= ARRIVE_DISTANCE)
            {
                ctx.Raw.SetKey(Key.W, false);
                return true;
            }
            float yaw = MathX.WrapAngle(MathX.Yaw(new Vector3(to.X, 0f, to.Y)) - Yaw(player.Transform));
            // Keep the view level while walking, so the route reads the way a player would walk it.
            float pitch = -player.CameraPitch;
            if (MathF.Abs(yaw) >= LOOK_TOLERANCE || MathF.Abs(pitch) >= LOOK_TOLERANCE * 5f)
                ctx.Raw.MoveMouse(MouseFor(yaw, MathF.Abs(pitch) >= LOOK_TOLERANCE * 5f ? pitch : 0f, player.RotationSpeed));
            ctx.Raw.SetKey(Key.W, MathF.Abs(yaw) < WALK_CONE);
            return false;
        }

        public override void End(ScriptContext ctx) => ctx.Raw.SetKey(Key.W, false);
    }

    private sealed class PressRoutine(string windowType, string button, float timeout) : ScriptRoutine
    {
        // Frames the button must stay put (its window has slid in) before the click.
        private const int STILL_FRAMES = 4;
        private Vector2 _last = new(float.NaN);
        private int _still;
        private bool _down;

        public override float TimeoutSeconds => timeout;

        public override bool Update(ScriptContext ctx)
        {
            if (_down)
            {
                ctx.Raw.SetMouseButton(MouseButton.Left, false);
                return true;
            }
            var target = Find();
            if (target is null)
            {
                _still = 0;
                return false;
            }
            var centre = Morvane.Engine.UI.UIRect.Of(target.SceneObject).WorldRect.Center;
            _still = Vector2.DistanceSquared(centre, _last) < 0.25f ? _still + 1 : 0;
            _last = centre;
            if (_still < STILL_FRAMES) return false;
            ctx.Raw.MousePosition = centre;
            ctx.Raw.SetMouseButton(MouseButton.Left, true);
            _down = true;
            return false;
        }

        public override void End(ScriptContext ctx)
        {
            if (_down) ctx.Raw.SetMouseButton(MouseButton.Left, false);
        }

        private Morvane.Engine.UI.Selectable? Find()
        {
            var manager = Bound.Find<MenuManager>();
            if (manager is null) return null;
            foreach (var window in manager.Windows)
            {
                if (window is not Component c || !c || !window.IsActive || window.GetType().Name != windowType) continue;
                foreach (var o in c.SceneObject.SelfAndDescendants())
                {
                    if (!o.ActiveInHierarchy || !o.Name.EndsWith(button, StringComparison.Ordinal)) continue;
                    var s = o.GetComponent<Morvane.Engine.UI.Selectable>();
                    if (s is not null && s.IsInteractable() && Reachable(s)) return s;
                }
            }
            return null;
        }

        private static bool Reachable(Morvane.Engine.UI.Selectable s)
        {
            var centre = Morvane.Engine.UI.UIRect.Of(s.SceneObject).WorldRect.Center;
            var hit = Morvane.Engine.UI.UIModule.Current.RaycastTop(centre).SceneObject;
            for (var t = hit?.Transform; t is not null; t = t.Parent)
                if (ReferenceEquals(t.SceneObject, s.SceneObject)) return true;
            return false;
        }
    }

    private sealed class UntilWindowRoutine(string windowType, float timeout) : ScriptRoutine
    {
        public override float TimeoutSeconds => timeout;

        public override bool Update(ScriptContext ctx)
        {
            var manager = Bound.Find<MenuManager>();
            if (manager is null) return false;
            foreach (var window in manager.Windows)
                if (window is EngineObject o && o && window.IsActive && window.GetType().Name == windowType) return true;
            return false;
        }
    }
}
