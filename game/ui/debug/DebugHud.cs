/*
 * Runs the F3 overlay from two frame callbacks. Update handles the key and, while the overlay is
 * shown, stores the host's newest frame time in a ring buffer. LateUpdate draws the level's
 * structure every frame, but rewrites the text lines through Refresh only once per refresh
 * interval. Within Refresh, Aim must run before AimLine, because it stores the target that AimLine
 * and, later in LateUpdate, DrawAimed read. SetShown is the one switch for showing and hiding, and
 * it resets the refresh timer and the frame samples.
 */
using System.Numerics;
using System.Text;
using static System.FormattableString;
using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// The F3 overlay of a debug run: frame time, draw calls, the player, what it aims at (by its level-file line),
/// the open windows and the level, written through <see cref="DebugText"/>; and the level's hidden structure
/// drawn into the scene (<see cref="LevelDrawings"/>). Lives on the debug tools object, only in debug runs.
/// </summary>
public sealed class DebugHud : Component
{
    public const Key TOGGLE_KEY = Key.F3;

    private const float _REFRESH_SECONDS = 0.25f;
    private const float _FRAME_WINDOW_SECONDS = 1f;
    private const int _FRAME_SAMPLES = 512;
    private const float _AIM_DISTANCE = 40f;
    private const float _LEFT = 16f;
    private const float _TOP = 100f;
    private static readonly Color _AIM = new(1f, 0.95f, 0.2f);

    /// <summary>The overlay's lines, top to bottom.</summary>
    public enum Line { Frame, Draws, Player, Motion, Aim, Windows, Level, Legend }

    private DebugText? _text;
    private bool _isShown;
    private float _nextRefresh;
    /// <summary>
    /// Two parallel rings: slot k of _frameMs holds a duration and slot k of _frameAt the time it
    /// was sampled. _sorted is a scratch copy, since sorting the ring itself would break its time
    /// order.
    /// </summary>
    private readonly float[] _frameMs = new float[_FRAME_SAMPLES];
    private readonly float[] _frameAt = new float[_FRAME_SAMPLES];
    private readonly float[] _sorted = new float[_FRAME_SAMPLES];
    /// <summary>
    /// _frameHead is the next slot to write, _frameCount the number of valid slots (at most
    /// _FRAME_SAMPLES), _statsFrames the host's frame counter at the last sample.
    /// </summary>
    private int _frameHead, _frameCount, _statsFrames;
    private readonly LevelDrawings _drawings = new();
    private readonly RaycastHit[] _hits = new RaycastHit[PlacedObjects.RAY_HITS];
    private readonly StringBuilder _sb = new();
    private PlacedObject? _aimed;
    private SceneObject? _aimedObject;

    public bool IsShown => _isShown;

    /// <summary>The placed object the player aimed at when the lines were last written.</summary>
    public PlacedObject? Aimed => _aimed;

    internal LevelDrawings Drawings => _drawings;

    /// <summary>The text of one line as last written.</summary>
    public string this[Line line] => _text is null ? "" : _text.Labels[(int)line];

    /// <summary>
    /// GetComponent relies on DebugSession.Start adding the DebugText to the object before this
    /// component. Without one, Refresh returns early and no lines are written, while the level
    /// drawings still work.
    /// </summary>
    protected override void Awake()
    {
        _text = GetComponent<DebugText>();
        // Below the gameplay screen's top row, so its buttons and counters stay readable.
        _text?.Setup(_LEFT, _TOP, DebugText.Color.White);
        if (_text is not null) _text.Enabled = false;
    }

    public void SetShown(bool shown)
    {
        _isShown = shown;
        if (_text is not null) _text.Enabled = shown;
        // Zero makes the next LateUpdate write the lines at once instead of showing old text for
        // up to a quarter second. _frameHead can stay where it is, because FrameLine only walks
        // back over _frameCount slots.
        _nextRefresh = 0f;
        _frameCount = 0;
    }

    protected override void Update()
    {
        if (Keyboard.Current.WasPressedThisFrame(TOGGLE_KEY)) SetShown(!_isShown);
        if (_isShown) SampleFrame();
    }

    protected override void LateUpdate()
    {
        if (!_isShown) return;
        var level = Bound.Find<LevelManager>()?.LevelAssets?.Level;
        var camera = RenderModule.Find()?.DrawingCamera;
        _drawings.Draw(level, camera);
        if (Time.UnscaledTime >= _nextRefresh)
        {
            _nextRefresh = Time.UnscaledTime + _REFRESH_SECONDS;
            Refresh(level);
        }
        // Runs every frame, so the box follows a moving object although the target itself is
        // chosen only at each refresh.
        if (_aimedObject != null) DrawAimed(_aimedObject);
    }

    /// <summary>Keeps the host's frame times of the last second (the host measures the work of each frame).</summary>
    private void SampleFrame()
    {
        var stats = DebugSession.Current?.Frames;
        // An unchanged counter means the host has measured no new frame; storing it again would
        // count the same time twice in the percentiles.
        if (stats is null || stats.Frames == _statsFrames) return;
        _statsFrames = stats.Frames;
        _frameMs[_frameHead] = stats.LastFrameMs;
        _frameAt[_frameHead] = Time.UnscaledTime;
        _frameHead = (_frameHead + 1) % _FRAME_SAMPLES;
        if (_frameCount < _FRAME_SAMPLES) _frameCount++;
    }

    private void Refresh(Level? level)
    {
        var text = _text;
        if (text is null) return;
        text.Log((int)Line.Frame, "frame", FrameLine());
        var render = RenderModule.Find()?.LastFrame ?? default;
        text.Log((int)Line.Draws, "draws", $"{render.DrawCalls} · triangles {render.Triangles} · lines {Gizmos.LastFrameLines}");

        var noob = Bound.Find<CharacterAssets>()?.NoobCharacter;
        // Both tests are needed: a reference that is not null can still convert to false.
        if (noob is null || !noob)
        {
            text.Log((int)Line.Player, "player", "none");
            text.Log((int)Line.Motion, "ground", "-");
            // Called even without a player, so the target of the previous refresh is cleared and
            // its box is no longer drawn.
            Aim(null, level);
        }
        else
        {
            var p = noob.Position;
            text.Log((int)Line.Player, "player", Invariant($"{p.X:F2}, {p.Y:F2}, {p.Z:F2} · {noob.NoobState}"));
            text.Log((int)Line.Motion, "ground", Invariant($"{(noob.IsGrounded ? "yes" : "no")} · speed {noob.Speed:F2} m/s · vertical {noob.VerticalVelocity:F2} m/s"));
            Aim(noob, level);
        }
        text.Log((int)Line.Aim, "aim", AimLine());
        text.Log((int)Line.Windows, "windows", WindowsLine());
        text.Log((int)Line.Level, "level", LevelLine(level));
        text.Log((int)Line.Legend, "F3", "hides · green navigation · orange triggers · blue waypoints · pink patrol routes · yellow paths");
    }

    private string FrameLine()
    {
        float now = Time.UnscaledTime;
        int n = 0;
        for (int i = 0; i < _frameCount; i++)
        {
            // Walks from the newest sample to the oldest; adding the size keeps the index from
            // going negative. With _frameHead at 3, i = 0 gives slot 2 and i = 3 gives slot 511.
            // Times only get older along this walk, so the first one outside the window ends it.
            int k = (_frameHead - 1 - i + _FRAME_SAMPLES) % _FRAME_SAMPLES;
            if (now - _frameAt[k] > _FRAME_WINDOW_SECONDS) break;
            _sorted[n++] = _frameMs[k];
        }
        if (n == 0) return "no host timing in this run";
        Array.Sort(_sorted, 0, n);
        return Invariant($"p50 {Percentile(_sorted, n, 50):F2} ms · p99 {Percentile(_sorted, n, 99):F2} ms · {n} frames in the last second");
    }

    /// <summary>The value at or below which <paramref name="p"/> percent of the first <paramref name="n"/> sorted values lie.</summary>
    internal static float Percentile(float[] sorted, int n, double p)
    {
        if (n <= 0) return 0f;
        // Nearest rank, turned into an index: for n = 60, p = 50 gives 30 - 1 = 29 and p = 99
        // gives ceil(59.4) - 1 = 59, the largest value. The clamp covers p = 0, which would give
        // -1.
        int i = (int)Math.Clamp(Math.Ceiling(p / 100.0 * n) - 1, 0, n - 1);
        return sorted[i];
    }

    /// <summary>What the player's view meets first, by its level-file line.</summary>
    private void Aim(NoobCharacter? noob, Level? level)
    {
        // Cleared before the early return below, so a missing map, player or ray leaves no old
        // target behind.
        _aimed = null;
        _aimedObject = null;
        var map = level?.GetComponent<PlacedObjects>();
        var ray = noob?.RayTransform ?? noob?.GetCameraTransform();
        if (map is null || noob is null || ray is null) return;
        _aimed = map.AlongRay(ray.Position, ray.Forward, _AIM_DISTANCE, noob._rayLayerMask, _hits);
        if (_aimed is not null) _aimedObject = map.ObjectOf(_aimed);
    }

    private string AimLine()
    {
        if (_aimed is null) return "nothing placed";
        var file = Bound.Find<LevelManager>()?.LevelAssets?.Level?.GetComponent<PlacedObjects>()?.Level?.FileName ?? "?";
        return $"{_aimed.Type} '{_aimed.Id}' · {file}:{_aimed.Line}";
    }

    private void DrawAimed(SceneObject obj)
    {
        bool any = false;
        // Starts inside out, so the first collider's bounds replace both corners. If no enabled
        // collider is found, these values must not reach the box, hence the check of any.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in obj.GetComponentsInChildren<Collider>())
        {
            if (!c.IsActiveAndEnabled) continue;
            var b = c.Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
            any = true;
        }
        if (!any) return;
        // Grows the box by 0.04 in total, 0.02 on each side, to keep its lines off the object's
        // faces; without the depth test it also shows through walls.
        Gizmos.WireBox((min + max) * 0.5f, max - min + new Vector3(0.04f), _AIM, depthTest: false);
    }

    private string WindowsLine()
    {
        _sb.Clear();
        if (Bound.Find<MenuManager>() is { } manager)
            foreach (var window in manager.Windows)
                if (window is EngineObject o && o && window.IsActive)
                {
                    if (_sb.Length > 0) _sb.Append(", ");
                    _sb.Append(window.GetType().Name);
                }
        return _sb.Length == 0 ? "none" : _sb.ToString();
    }

    private static string LevelLine(Level? level)
    {
        var manager = Bound.Find<LevelManager>();
        if (manager is null) return "none";
        // The file name and level name need a PlacedObjects on the level; without it the line ends
        // after the gameplay state.
        var data = level?.GetComponent<PlacedObjects>()?.Level;
        string name = data is null ? "" : $" · {data.FileName} \"{data.Name}\"";
        return $"{manager.GameplayType} {manager.LevelIndex} · {manager.GameplayState}{name}";
    }
}
