/*
 * Registers a script step that plays the game at random through raw mouse and keyboard input, and
 * reports states the game cannot leave. The routine performs one act at a time: when an act has
 * used up its frames, its inputs are released and the next is drawn from a seeded generator, by
 * weights that depend on whether an ad is up, the cursor is locked for play, or a menu is showing.
 * Menu targets come from a walk over the live canvases. Each update first feeds the watch, which
 * times bad states and pulls the routine's recent inputs into its error text.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Ads;
using Morvane.Engine.Input;
using Morvane.Engine.Input.Script;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// <c>monkey SECONDS [SEED]</c>: plays at random for SECONDS of game time through the devices only, biased towards
/// what a player does (in menus it mostly presses buttons and drags sliders; in play it walks, looks, jumps, uses,
/// hits, changes weapon and sometimes pauses), and closes advertisements. The same seed plays the same game. While it
/// plays, <see cref="MonkeyWatch"/> logs an error whenever the game is stuck.
/// </summary>
public static class MonkeySteps
{
    /// <summary>The longest a monkey step may play: a week.</summary>
    public const float MAX_SECONDS = 7 * 24 * 3600f;

    public static void Register()
    {
        ScriptPlayer.RegisterStep("monkey", a =>
        {
            a.Expect(1, 2, "a play time and an optional seed: monkey SECONDS [SEED]");
            float seconds = a.Float(0);
            // Written as a negated comparison so that NaN is rejected as well: NaN > 0 is false,
            // whereas a plain seconds <= 0 test would let it through.
            if (!(seconds > 0f) || seconds > MAX_SECONDS)
                throw a.Fail($"'monkey': the play time must be more than 0 and at most {MAX_SECONDS:0} seconds, not {a.Word(0)}");
            int seed = a.Count > 1 ? a.Int(1) : 1;
            return new MonkeyRoutine(seconds, seed);
        });
    }
}

internal sealed class MonkeyRoutine : ScriptRoutine
{
    private enum Act { Idle, Click, Drag, Walk, Look, Tap }

    private readonly float _seconds;
    /// <summary>
    /// All choices draw from this one generator, so adding, removing or reordering a single draw
    /// changes everything a given seed plays from there on.
    /// </summary>
    private readonly Random _rng;
    private readonly MonkeyWatch _watch;
    // The last few choices, for the report of a stuck state.
    private readonly string[] _recent = new string[10];
    /// <summary>
    /// Counts every note ever made, not the filled slots; the slot is this number modulo the array
    /// length, so old notes are overwritten in turn.
    /// </summary>
    private int _recentCount;
    private readonly List<UIRect> _buttons = new();
    private readonly List<UIRect> _sliders = new();
    private float _played;
    private float _nextMinute = 60f;
    private Act _act;
    /// <summary>
    /// Frame index within the current act, and the act's length. Both start at 0, so the very first
    /// update already makes a choice.
    /// </summary>
    private int _frame;
    private int _frames;
    private Key _key;
    private Key _sideKey;
    private Vector2 _from, _to;
    private Vector2 _look;

    public MonkeyRoutine(float seconds, int seed)
    {
        _seconds = seconds;
        _rng = new Random(seed);
        // The watch gets the method, not its text, so the list of recent inputs is built only when
        // an error is logged.
        _watch = new MonkeyWatch(Recent);
    }

    private void Note(string what)
    {
        _recent[_recentCount % _recent.Length] = $"{_played:0.0}s {what}";
        _recentCount++;
    }

    private string Recent()
    {
        var parts = new List<string>();
        // Runs from the oldest surviving note to the newest. After 13 notes in 10 slots it takes
        // numbers 3 to 12, which sit in slots 3 to 9 and then 0 to 2.
        for (int i = Math.Max(0, _recentCount - _recent.Length); i < _recentCount; i++) parts.Add(_recent[i % _recent.Length]);
        return string.Join("; ", parts);
    }

    // The step ends itself; the timeout only guards against a clock that stops.
    public override float TimeoutSeconds => _seconds + 60f;

    public override bool Update(ScriptContext ctx)
    {
        float dt = ctx.DeltaTime;
        _played += dt;
        _watch.Check(dt, ctx.Runtime);
        if (_played >= _nextMinute)
        {
            // Advances by a fixed minute instead of from the current time, so a late frame does
            // not shift later reports.
            _nextMinute += 60f;
            _watch.LogMinute((int)MathF.Round(_played / 60f));
        }
        if (_played >= _seconds) return true;
        if (_frame >= _frames) Choose(ctx);
        Play(ctx.Raw);
        _frame++;
        return false;
    }

    public override void End(ScriptContext ctx)
    {
        ctx.Raw.ReleaseAll();
        _watch.Summary();
    }

    // --- Choosing -----------------------------------------------------------------------------------------------

    private void Choose(ScriptContext ctx)
    {
        var raw = ctx.Raw;
        // Has to come before any new choice, because it reads the old act and keys to know what is
        // still held down.
        Release(raw);
        _frame = 0;
        var ads = ctx.Runtime?.FindModule<AdvertisingStandIn>();
        if (ads?.Card is { } card)
        {
            // Mostly watch a rewarded video to the end; close an interstitial as soon as it allows.
            bool close = card.CanClose && (card.Finished || card.Type != AdType.RewardedVideo || _rng.NextDouble() < 0.02);
            if (!close) { Begin(Act.Idle, 10); return; }
            // The runtime cannot be null here, since the card was found through it.
            var g = ctx.Runtime!.Graphics;
            var r = AdCardPresenter.CloseButtonRect(g.Width, g.Height);
            BeginClick(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
            return;
        }
        if (InputModule.Current.Mouse.CursorLocked) ChoosePlay();
        else ChooseMenu(ctx);
    }

    private void ChooseMenu(ScriptContext ctx)
    {
        // One roll is shared by all branches, so a failed pick falls through to the next. With a
        // roll of 0.5 and no pressable button, a slider is tried, and without a slider the click
        // lands at a random point.
        double roll = _rng.NextDouble();
        if (roll < 0.75 && PickTarget(_buttons, sliders: false) is { } button)
        {
            BeginClick(PointIn(button));
            return;
        }
        if (roll < 0.83 && PickTarget(_sliders, sliders: true) is { } slider)
        {
            var r = slider.WorldRect;
            float y = r.Y + r.Height / 2f;
            _from = new Vector2(r.X + r.Width * (float)_rng.NextDouble(), y);
            _to = new Vector2(r.X + r.Width * (float)_rng.NextDouble(), y);
            // Of the 14 frames, frame 0 presses at the start point, frames 1 to 11 move, and the
            // last two hold the button released.
            Begin(Act.Drag, 14);
            return;
        }
        if (roll < 0.90)
        {
            var g = ctx.Runtime?.Graphics;
            // Falls back to a 1280 by 720 window when there is no runtime to ask.
            float w = g?.Width ?? 1280, h = g?.Height ?? 720;
            BeginClick(new Vector2(w * (float)_rng.NextDouble(), h * (float)_rng.NextDouble()));
            return;
        }
        if (roll < 0.95)
        {
            BeginTap(Key.Escape);
            return;
        }
        Begin(Act.Idle, 30 + _rng.Next(90));
    }

    private void ChoosePlay()
    {
        // The thresholds are cumulative: 35% walk, 15% look, 10% jump, 12% use, 10% hit, 5% weapon
        // keys, 3% Escape and 10% idle.
        double roll = _rng.NextDouble();
        if (roll < 0.35)
        {
            _key = _rng.NextDouble() < 0.85 ? Key.W : Key.S;
            _sideKey = _rng.NextDouble() < 0.3 ? (_rng.NextDouble() < 0.5 ? Key.A : Key.D) : Key.None;
            // Horizontal mouse motion repeated on every frame of the walk, between -6 and 6, so
            // the path curves.
            _look = new Vector2((float)(_rng.NextDouble() * 2 - 1) * 6f, 0f);
            Begin(Act.Walk, 30 + _rng.Next(120));
        }
        else if (roll < 0.50)
        {
            _look = new Vector2((float)(_rng.NextDouble() * 2 - 1) * 40f, (float)(_rng.NextDouble() * 2 - 1) * 10f);
            Begin(Act.Look, 10 + _rng.Next(30));
        }
        else if (roll < 0.60) BeginTap(Key.Space);
        else if (roll < 0.72) BeginTap(Key.E);
        else if (roll < 0.82)
        {
            // In a tap, Key.None stands for the left mouse button; Begin, Play and Release all
            // rely on this.
            _key = Key.None;
            Begin(Act.Tap, 2);
        }
        else if (roll < 0.87) BeginTap(_rng.Next(4) switch { 0 => Key.Q, 1 => Key.Digit1, 2 => Key.Digit2, _ => Key.Digit3 });
        else if (roll < 0.90) BeginTap(Key.Escape);
        else Begin(Act.Idle, 20 + _rng.Next(40));
    }

    private void Begin(Act act, int frames)
    {
        _act = act;
        _frames = frames;
        // Idling leaves no note, so waiting does not push real inputs out of the short history.
        // For the other acts the keys and points must be set before this call, as the note is
        // built from them.
        if (act == Act.Idle) return;
        Note(act switch
        {
            Act.Click => $"click {_from.X:0},{_from.Y:0}",
            Act.Drag => $"drag {_from.X:0},{_from.Y:0}",
            Act.Tap => _key == Key.None ? "tap mouse_left" : $"tap {_key}",
            Act.Walk => $"walk {_key}{(_sideKey == Key.None ? "" : "+" + _sideKey)}",
            _ => act.ToString().ToLowerInvariant(),
        });
    }

    private void BeginClick(Vector2 at)
    {
        _from = at;
        // Down, up, then a moment for the window to answer before the next choice.
        Begin(Act.Click, 2 + 10 + _rng.Next(30));
    }

    private void BeginTap(Key key)
    {
        _key = key;
        // The key is down on frame 0 only. At least two frames are needed so that Play also gets
        // to send the release.
        Begin(Act.Tap, 2 + _rng.Next(20));
    }

    private Vector2 PointIn(UIRect target)
    {
        var r = target.WorldRect;
        // Offsets of up to 0.3 either way put the point between 20% and 80% of the width and
        // height, away from the widget's edges. The clamp then keeps it inside the window.
        float jx = (float)(_rng.NextDouble() - 0.5) * 0.6f, jy = (float)(_rng.NextDouble() - 0.5) * 0.6f;
        var g = Runtime.Current.Graphics;
        return new Vector2(Math.Clamp(r.X + r.Width * (0.5f + jx), 0f, g.Width - 1), Math.Clamp(r.Y + r.Height * (0.5f + jy), 0f, g.Height - 1));
    }

    // A visible, pressable widget that is the topmost thing under its own centre.
    private UIRect? PickTarget(List<UIRect> list, bool sliders)
    {
        // The list is refilled for every pick, since widgets may have come, gone or moved since
        // the last one.
        MonkeyTargets.Collect(list, sliders);
        var ui = UIModule.Current;
        var g = Runtime.Current.Graphics;
        for (int attempt = 0; attempt < 6 && list.Count > 0; attempt++)
        {
            // Rejected candidates are removed below, so none is tried twice. After six misses the
            // pick gives up, and the caller moves on to another kind of act.
            int i = _rng.Next(list.Count);
            var rect = list[i];
            var r = rect.WorldRect;
            var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
            // A player can only press what lies inside the window (widgets slide in from beyond its edges).
            bool onScreen = centre.X >= 0f && centre.Y >= 0f && centre.X < g.Width && centre.Y < g.Height;
            // The topmost hit may be a child of the widget, such as a label, so any object inside
            // it counts. Something else lying over the centre rules the widget out.
            if (onScreen && ui.RaycastTop(centre).SceneObject is { } o && IsWithin(o, rect.SceneObject)) return rect;
            list.RemoveAt(i);
        }
        return null;
    }

    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, root)) return true;
        return false;
    }

    // --- Playing ------------------------------------------------------------------------------------------------

    private void Play(RawInput raw)
    {
        switch (_act)
        {
            case Act.Click:
                if (_frame == 0)
                {
                    raw.MousePosition = _from;
                    raw.SetMouseButton(MouseButton.Left, true);
                }
                else if (_frame == 1) raw.SetMouseButton(MouseButton.Left, false);
                break;
            case Act.Drag:
                if (_frame == 0)
                {
                    raw.MousePosition = _from;
                    raw.SetMouseButton(MouseButton.Left, true);
                }
                else if (_frame < _frames - 2)
                {
                    // The moves fall on frames 1 to _frames - 3, so dividing by _frames - 3 makes
                    // them add up to the whole distance: 11 steps of one eleventh for a 14-frame
                    // drag.
                    var step = (_to - _from) / (_frames - 3);
                    raw.MoveMouse(step);
                }
                else raw.SetMouseButton(MouseButton.Left, false);
                break;
            case Act.Walk:
                raw.SetKey(_key, true);
                if (_sideKey != Key.None) raw.SetKey(_sideKey, true);
                raw.MoveMouse(_look);
                // Now and then a jump on the way.
                raw.SetKey(Key.Space, _frame % 45 == 20 && _rng.NextDouble() < 0.3);
                break;
            case Act.Look:
                raw.MoveMouse(_look);
                break;
            case Act.Tap:
                if (_key == Key.None) raw.SetMouseButton(MouseButton.Left, _frame == 0);
                else raw.SetKey(_key, _frame == 0);
                break;
        }
    }

    private void Release(RawInput raw)
    {
        if (_act == Act.Walk)
        {
            raw.SetKey(_key, false);
            if (_sideKey != Key.None) raw.SetKey(_sideKey, false);
            raw.SetKey(Key.Space, false);
        }
        else if (_act == Act.Tap && _key != Key.None) raw.SetKey(_key, false);
        // Sent whatever the act was, so a click or drag cannot leave the button held into the next
        // choice.
        raw.SetMouseButton(MouseButton.Left, false);
        _act = Act.Idle;
    }
}

/// <summary>The pressable widgets on screen now: active, interactable buttons or sliders on every live canvas.</summary>
internal static class MonkeyTargets
{
    public static void Collect(List<UIRect> into, bool sliders)
    {
        into.Clear();
        var canvases = UIModule.Current.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Only root canvases start a walk. Nested ones are reached from their root, and
            // starting there as well would list their widgets twice.
            if (!c || !c.IsActiveAndEnabled || !c.IsRoot) continue;
            Walk(c.SceneObject, into, sliders);
        }
    }

    private static void Walk(SceneObject o, List<UIRect> into, bool sliders)
    {
        // Testing the object's own flag is enough, because the walk never goes below an inactive
        // parent.
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            // A group that blocks interaction ends the walk here, so nothing below this object is
            // listed.
            if (comp is CanvasGroup { Interactable: false }) return;
            // The comparison splits the widgets in two: with sliders true only sliders pass,
            // otherwise everything selectable except sliders. Widgets 4 units or less in either
            // direction are left out.
            if (comp is Selectable s && s.Enabled && s.Interactable && (s is Slider) == sliders
                && o.GetComponent<UIRect>() is { } rect && rect.WorldRect.Width > 4 && rect.WorldRect.Height > 4)
                into.Add(rect);
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, into, sliders);
    }
}

/// <summary>
/// Watches for a game that cannot be played on: under the transition cover for long, game time stopped with no window
/// open to start it again, or the cursor locked while a menu is up. Each episode logs one error naming what was open.
/// </summary>
internal sealed class MonkeyWatch(Func<string> recent)
{
    public const float COVER_LIMIT = 5f;
    public const float PAUSE_LIMIT = 3f;
    public const float CURSOR_LIMIT = 3f;
    private const float CHECK_EVERY = 0.1f;

    private float _sinceCheck;
    /// <summary>
    /// Seconds the current episode of each bad state has lasted; the matching flag below keeps it
    /// to one error. Both are reset by the first check that finds the state gone.
    /// </summary>
    private float _covered, _paused, _locked;
    private bool _coverReported, _pauseReported, _lockReported;
    private int _stuck;
    private TransitionWindow? _cover;
    private readonly HashSet<string> _windowsSeen = new(StringComparer.Ordinal);
    /// <summary>
    /// Challenge levels are stored as 100 plus their index so that both kinds share one set:
    /// challenge 3 becomes 103, and Summary prints it as c3. This relies on ordinary indices
    /// staying below 100.
    /// </summary>
    private readonly HashSet<int> _levelsSeen = new();
    // The last few changes of what the watch sees, for the report of a stuck state.
    private readonly string[] _changes = new string[12];
    private int _changeCount;
    private string _lastState = "";
    private float _clock;

    public void Check(float dt, Runtime? rt)
    {
        _sinceCheck += dt;
        if (_sinceCheck < CHECK_EVERY || rt is null) return;
        // Uses the time really gathered, not the nominal interval, so the timers do not drift. At
        // 0.016 s a frame, the seventh frame triggers a check with a step of 0.112. While there is
        // no runtime, time keeps gathering.
        float step = _sinceCheck;
        _sinceCheck = 0f;
        _clock += step;

        // True for a cover never found as well as for one since destroyed, so a new one is looked
        // up when needed.
        if (!_cover) _cover = rt.FindObjectOfType<TransitionWindow>();
        bool covered = _cover && _cover!.SceneObject.ActiveInHierarchy;
        bool menuOpen = false;
        string open = "";
        if (Bound.Find<MenuManager>() is { } manager)
        {
            foreach (var w in manager.Windows)
            {
                if (w is not EngineObject eo || !eo || !w.IsActive) continue;
                var name = w.GetType().Name;
                _windowsSeen.Add(name);
                // The gameplay screen counts as seen but not as a menu; otherwise normal play
                // would look like a locked cursor in a menu.
                if (w is GameplayScreenView) continue;
                menuOpen = true;
                open = open.Length == 0 ? name : open + ", " + name;
            }
        }
        var levelManager = Bound.Find<LevelManager>();
        if (levelManager is not null && levelManager.MenuState == MenuState.Gameplay && levelManager.CharacterAssets?.NoobCharacter is not null)
            _levelsSeen.Add(levelManager.GameplayType == GameplayType.Challenge ? 100 + levelManager.LevelIndex : levelManager.LevelIndex);
        bool adShowing = rt.FindModule<AdvertisingStandIn>()?.Card is not null;
        bool paused = Time.TimeScale == 0f;
        bool locked = InputModule.Current.Mouse.CursorLocked;
        bool inMenus = menuOpen || (levelManager is not null && levelManager.MenuState != MenuState.Gameplay);
        // This text doubles as the change detector: a history entry is added whenever it differs
        // from the last one. A value that changes constantly would flood the 12 slots.
        string state = $"[{open}] {levelManager?.MenuState} defeat {levelManager?.IsDefeat} menu {levelManager?.IsMenu} " +
                       $"locked {locked} paused {paused} covered {covered} ad {adShowing}";
        if (state != _lastState)
        {
            _lastState = state;
            _changes[_changeCount++ % _changes.Length] = $"{_clock:0.0}s {state}";
        }

        Track(covered, step, ref _covered, ref _coverReported, COVER_LIMIT, "the screen has been under the transition cover", open, levelManager);
        // A stop in game time is expected while a menu or an ad is up, so only a pause with
        // neither is timed.
        Track(paused && !menuOpen && !adShowing, step, ref _paused, ref _pauseReported, PAUSE_LIMIT, "game time has been stopped with no window open", open, levelManager);
        // The cover is exempt because menus and cursor may disagree while one screen gives way to
        // another.
        Track(locked && inMenus && !covered, step, ref _locked, ref _lockReported, CURSOR_LIMIT, "the cursor has been locked in a menu", open, levelManager);
    }

    /// <summary>
    /// Times one kind of bad state through the caller's own timer and flag. With a limit of 3 s,
    /// the first check at or past 3 s logs and counts it once; a single good check starts over, so
    /// short episodes do not add up.
    /// </summary>
    private void Track(bool bad, float step, ref float time, ref bool reported, float limit, string what, string open, LevelManager? lm)
    {
        if (!bad)
        {
            time = 0f;
            reported = false;
            return;
        }
        time += step;
        if (time < limit || reported) return;
        reported = true;
        _stuck++;
        string flow = lm is null ? "no level manager" :
            $"{lm.GameplayType} {lm.LevelIndex}, {lm.MenuState}, menu {lm.IsMenu}, defeat {lm.IsDefeat}, input {lm.IsInputEnabled}, time scale {Time.TimeScale}";
        var changes = new List<string>();
        for (int i = Math.Max(0, _changeCount - _changes.Length); i < _changeCount; i++) changes.Add(_changes[i % _changes.Length]);
        EngineLog.Error($"[Monkey] Stuck: {what} for {limit:0} s (open windows: {(open.Length == 0 ? "none" : open)}; {flow}). " +
                        $"Last input: {recent()}. Last changes: {string.Join(" | ", changes)}.");
    }

    public void LogMinute(int minute)
    {
        var gc = GC.GetGCMemoryInfo();
        EngineLog.Info($"[Monkey] {minute} min played: working set {Environment.WorkingSet / (1024 * 1024)} MB, " +
                       $"managed heap {gc.HeapSizeBytes / (1024 * 1024)} MB, {_levelsSeen.Count} levels and {_windowsSeen.Count} windows seen.");
    }

    /// <summary>
    /// Levels are sorted as numbers before naming, which puts the challenge levels after the
    /// ordinary ones.
    /// </summary>
    public void Summary()
    {
        var levels = new List<int>(_levelsSeen);
        levels.Sort();
        var names = new List<string>(levels.Count);
        foreach (var l in levels) names.Add(l >= 100 ? "c" + (l - 100) : l.ToString());
        var windows = new List<string>(_windowsSeen);
        windows.Sort(StringComparer.Ordinal);
        EngineLog.Info($"[Monkey] Done: {_stuck} stuck state(s); played levels {string.Join(" ", names)}; windows {string.Join(" ", windows)}.");
    }
}
