using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>
/// Animation clips of the item models. Clips are shared assets (an animator binds them to its own objects), so each is
/// made once. Pickup clips move the model's "Visual" child, which leaves the item's own transform to its component.
/// </summary>
public static class ItemClips
{
    public const string STATE = "State";

    // Pickup clip names and the "State" values that play them (the pickup's states: rising, popping up, resting, taken).
    public const string RISE = "Rise";
    public const string POP = "Pop";
    public const string IDLE = "Idle";
    public const string TAKE = "Take";
    public const int RISE_STATE = 1;
    public const int POP_STATE = 2;
    public const int IDLE_STATE = 3;
    public const int TAKE_STATE = 4;

    // The exit door: closed, opening; the rattle of a try without the key is played by name.
    public const string CLOSED = "Closed";
    public const string OPEN = "Open";
    public const string RATTLE = "Rattle";
    public const int CLOSED_STATE = 0;
    public const int OPEN_STATE = 1;
    public const float DOOR_OPEN_TIME = 1.2f;
    public const float DOOR_OPEN_ANGLE = 100f;

    // The crossbow in hand, by its state: discharged, charging, charged, shot.
    public const string DISCHARGED = "Discharged";
    public const string CHARGING = "Charging";
    public const string CHARGED = "Charged";
    public const string SHOT = "Shot";
    public const float CHARGING_TIME = 0.7f;

    // The save point.
    public const string ACTIVATE = "Activate";

    private const string V = ItemModels.VISUAL;

    private static readonly Dictionary<float, AnimationClip> _rise = new();
    private static readonly Lazy<AnimationClip> _pop = new(MakePop);
    private static readonly Lazy<AnimationClip> _idle = new(MakeIdle);
    private static readonly Lazy<AnimationClip> _take = new(MakeTake);
    private static readonly Lazy<AnimationClip> _closed = new(() => DoorPose(CLOSED, 0f));
    private static readonly Lazy<AnimationClip> _open = new(MakeOpen);
    private static readonly Lazy<AnimationClip> _rattle = new(MakeRattle);
    private static readonly Lazy<AnimationClip>[] _crossbow =
    {
        new(() => CrossbowPose(DISCHARGED, 0f)), new(MakeCharging), new(() => CrossbowPose(CHARGED, 1f)), new(MakeShot)
    };
    private static readonly Lazy<AnimationClip> _saveIdle = new(MakeSaveIdle);
    private static readonly Lazy<AnimationClip> _activate = new(MakeActivate);

    /// <summary>Rising out of a container over <paramref name="seconds"/> (the pickup's rise time), growing to full size.</summary>
    public static AnimationClip Rise(float seconds)
    {
        lock (_rise)
        {
            if (_rise.TryGetValue(seconds, out var c)) return c;
            c = new AnimationClip(RISE)
                .Add(new PositionTrack(V, new[] { Key(0f, new Vector3(0, -0.35f, 0)), Key(seconds, Vector3.Zero) }, Interpolation.Smooth))
                .Add(new ScaleTrack(V, new[] { Key(0f, new Vector3(0.4f)), Key(seconds, Vector3.One) }, Interpolation.Smooth));
            _rise[seconds] = c;
            return c;
        }
    }

    /// <summary>Popping into view in place: a quick swell past full size and a hop.</summary>
    public static AnimationClip Pop => _pop.Value;

    /// <summary>Resting: a slow spin and a gentle bob, looping.</summary>
    public static AnimationClip Idle => _idle.Value;

    /// <summary>Taken: a swell, then shrinking away while flying up and spinning.</summary>
    public static AnimationClip Take => _take.Value;

    public static AnimationClip DoorClosed => _closed.Value;
    public static AnimationClip DoorOpen => _open.Value;
    public static AnimationClip DoorRattle => _rattle.Value;

    /// <summary>The crossbow clip for a state (0 discharged, 1 charging, 2 charged, 3 shot).</summary>
    public static AnimationClip Crossbow(int state) => _crossbow[Math.Clamp(state, 0, 3)].Value;

    public static AnimationClip SavePointIdle => _saveIdle.Value;
    public static AnimationClip SavePointActivate => _activate.Value;

    private static TrackKey<Vector3> Key(float t, Vector3 v) => new(t, v);

    private static AnimationClip MakePop() => new AnimationClip(POP)
        .Add(new ScaleTrack(V, new[] { Key(0f, new Vector3(0.2f)), Key(0.15f, new Vector3(1.25f)), Key(0.3f, Vector3.One) }, Interpolation.Smooth))
        .Add(new PositionTrack(V, new[] { Key(0f, Vector3.Zero), Key(0.15f, new Vector3(0, 0.12f, 0)), Key(0.3f, Vector3.Zero) }, Interpolation.Smooth));

    private static AnimationClip MakeIdle() => new AnimationClip(IDLE, loop: true)
        .Add(new EulerRotationTrack(V, Key(0f, Vector3.Zero), Key(2.4f, new Vector3(0, 360f, 0))))
        .Add(new PositionTrack(V, new[] { Key(0f, Vector3.Zero), Key(1.2f, new Vector3(0, 0.06f, 0)), Key(2.4f, Vector3.Zero) }, Interpolation.Smooth))
        .Add(new ScaleTrack(V, Key(0f, Vector3.One), Key(2.4f, Vector3.One)));

    private static AnimationClip MakeTake() => new AnimationClip(TAKE)
        .Add(new ScaleTrack(V, new[] { Key(0f, Vector3.One), Key(0.1f, new Vector3(1.25f)), Key(0.35f, new Vector3(0.01f)) }, Interpolation.Smooth))
        .Add(new PositionTrack(V, new[] { Key(0f, Vector3.Zero), Key(0.1f, new Vector3(0, 0.12f, 0)), Key(0.35f, new Vector3(0, 0.7f, 0)) }, Interpolation.Smooth))
        .Add(new EulerRotationTrack(V, Key(0f, Vector3.Zero), Key(0.35f, new Vector3(0, 360f, 0))));

    private static AnimationClip DoorPose(string name, float open) => new AnimationClip(name)
        .Add(new EulerRotationTrack(ItemModels.LEFT_LEAF, Key(0f, new Vector3(0, DOOR_OPEN_ANGLE * open, 0))))
        .Add(new EulerRotationTrack(ItemModels.RIGHT_LEAF, Key(0f, new Vector3(0, -DOOR_OPEN_ANGLE * open, 0))));

    // The leaves swing away from the player (towards -Z), the right one a moment behind the left.
    private static AnimationClip MakeOpen() => new AnimationClip(OPEN)
        .Add(new EulerRotationTrack(ItemModels.LEFT_LEAF, new[]
        {
            Key(0f, Vector3.Zero), Key(0.15f, new Vector3(0, -3f, 0)), Key(DOOR_OPEN_TIME, new Vector3(0, DOOR_OPEN_ANGLE, 0))
        }, Interpolation.Smooth))
        .Add(new EulerRotationTrack(ItemModels.RIGHT_LEAF, new[]
        {
            Key(0f, Vector3.Zero), Key(0.25f, new Vector3(0, 3f, 0)), Key(DOOR_OPEN_TIME + 0.1f, new Vector3(0, -DOOR_OPEN_ANGLE, 0))
        }, Interpolation.Smooth));

    private static AnimationClip MakeRattle()
    {
        var left = new List<TrackKey<Vector3>>();
        var right = new List<TrackKey<Vector3>>();
        for (int i = 0; i <= 6; i++)
        {
            float a = i == 6 ? 0f : (i % 2 == 0 ? 1.5f : -1.5f);
            left.Add(Key(i * 0.06f, new Vector3(0, a, 0)));
            right.Add(Key(i * 0.06f, new Vector3(0, -a, 0)));
        }
        return new AnimationClip(RATTLE)
            .Add(new EulerRotationTrack(ItemModels.LEFT_LEAF, left.ToArray()))
            .Add(new EulerRotationTrack(ItemModels.RIGHT_LEAF, right.ToArray()));
    }

    // Crossbow poses between relaxed (0) and drawn (1): the limbs bend back and the string halves follow to the nut.
    private static readonly (float limb, float stringYaw, float stringScale)[] _bowPose = { (12f, 12f, 1f), (22f, 41.6f, 1.0125f) };

    private static (Vector3 limbL, Vector3 limbR, Vector3 strL, Vector3 strR, Vector3 scale) Pose(float drawn)
    {
        var a = _bowPose[0];
        var b = _bowPose[1];
        float limb = a.limb + (b.limb - a.limb) * drawn, str = a.stringYaw + (b.stringYaw - a.stringYaw) * drawn;
        float scale = a.stringScale + (b.stringScale - a.stringScale) * drawn;
        return (new Vector3(0, -limb, 0), new Vector3(0, limb, 0), new Vector3(0, str, 0), new Vector3(0, -str, 0), new Vector3(scale, 1, 1));
    }

    private static AnimationClip CrossbowTracks(string name, (float t, float drawn)[] keys, Interpolation interpolation)
    {
        TrackKey<Vector3>[] K(Func<(Vector3 limbL, Vector3 limbR, Vector3 strL, Vector3 strR, Vector3 scale), Vector3> pick)
            => keys.Select(k => Key(k.t, pick(Pose(k.drawn)))).ToArray();
        return new AnimationClip(name)
            .Add(new EulerRotationTrack(ItemModels.LEFT_LIMB, K(p => p.limbL), interpolation))
            .Add(new EulerRotationTrack(ItemModels.RIGHT_LIMB, K(p => p.limbR), interpolation))
            .Add(new EulerRotationTrack(ItemModels.LEFT_STRING, K(p => p.strL), interpolation))
            .Add(new EulerRotationTrack(ItemModels.RIGHT_STRING, K(p => p.strR), interpolation))
            .Add(new ScaleTrack(ItemModels.LEFT_STRING, K(p => p.scale), interpolation))
            .Add(new ScaleTrack(ItemModels.RIGHT_STRING, K(p => p.scale), interpolation));
    }

    private static AnimationClip CrossbowPose(string name, float drawn) => CrossbowTracks(name, new[] { (0f, drawn) }, Interpolation.Linear);

    private static AnimationClip MakeCharging() => CrossbowTracks(CHARGING, new[] { (0f, 0f), (CHARGING_TIME, 1f) }, Interpolation.Smooth);

    // The string snaps forward at once; the whole bow kicks up and settles.
    private static AnimationClip MakeShot() => CrossbowTracks(SHOT, new[] { (0f, 1f), (0.05f, 0f), (0.3f, 0f) }, Interpolation.Linear)
        .Add(new EulerRotationTrack(V, new[] { Key(0f, Vector3.Zero), Key(0.05f, new Vector3(-8f, 0, 0)), Key(0.3f, Vector3.Zero) }, Interpolation.Smooth));

    private static AnimationClip MakeSaveIdle() => new AnimationClip(IDLE, loop: true)
        .Add(new EulerRotationTrack(ItemModels.FLAG, Key(0f, new Vector3(0, -8f, 0)), Key(0.6f, new Vector3(0, 8f, 0)), Key(1.2f, new Vector3(0, -8f, 0))))
        .Add(new ScaleTrack(ItemModels.PAD, new[] { Key(0f, Vector3.One), Key(0.6f, new Vector3(1.04f, 1f, 1.04f)), Key(1.2f, Vector3.One) }, Interpolation.Smooth));

    // A bright flash of the pad and a ring of light rising off it; the flag turns green and stays so.
    private static AnimationClip MakeActivate() => new AnimationClip(ACTIVATE)
        .Add(new ActiveTrack(ItemModels.PULSE, new TrackKey<bool>(0f, true), new TrackKey<bool>(0.6f, false)))
        .Add(new PositionTrack(ItemModels.PULSE, new[] { Key(0f, new Vector3(0, 0.1f, 0)), Key(0.6f, new Vector3(0, 0.9f, 0)) }, Interpolation.Smooth))
        .Add(new ScaleTrack(ItemModels.PULSE, new[] { Key(0f, new Vector3(0.6f, 1, 0.6f)), Key(0.6f, new Vector3(1.3f, 1, 1.3f)) }, Interpolation.Smooth))
        .Add(new FloatTrack(ItemModels.FLAG + "/" + ItemModels.FLAG_CLOTH, AnimationCurve.EaseInOut(0f, 0f, 0.3f, 1f), static (so, v) =>
        {
            if (so.GetComponent<MeshRenderer>() is { } r) r.Material.Color = Color.Lerp(Color.FromHex("#E8423F"), Color.FromHex("#52D94A"), v);
        }));
}
