using System.Numerics;

namespace Morvane.Engine.UI;

/// <summary>Where a rect sits: anchors, pivot, anchored position, size delta and scale.</summary>
public struct RectPose
{
    public Vector2 AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta;
    public Vector2 Scale;

    /// <summary>Anchored at one point of the parent with the pivot there too, like <see cref="UIRect.Place"/>.</summary>
    public static RectPose At(Vector2 anchor, Vector2 position, Vector2 size, float scale = 1f)
        => new() { AnchorMin = anchor, AnchorMax = anchor, Pivot = anchor, AnchoredPosition = position, SizeDelta = size, Scale = new Vector2(scale) };

    internal static RectPose Of(UIRect r)
    {
        var s = r.Transform.LocalScale;
        return new RectPose { AnchorMin = r.AnchorMin, AnchorMax = r.AnchorMax, Pivot = r.Pivot, AnchoredPosition = r.AnchoredPosition, SizeDelta = r.SizeDelta, Scale = new Vector2(s.X, s.Y) };
    }

    internal readonly void ApplyTo(UIRect r)
    {
        r.AnchorMin = AnchorMin;
        r.AnchorMax = AnchorMax;
        r.Pivot = Pivot;
        r.AnchoredPosition = AnchoredPosition;
        r.SizeDelta = SizeDelta;
        var s = r.Transform.LocalScale;
        r.Transform.LocalScale = new Vector3(Scale.X, Scale.Y, s.Z);
    }
}

/// <summary>
/// A rect with a second place for a window taller than wide: the rect as built is its landscape pose, and
/// <see cref="Portrait"/> takes over while the screen stands upright. The interface module switches every one of
/// them as the window turns or is resized across the square, before it lays the frame out; slide animations take
/// their rest positions from <see cref="RestPosition"/> and look again whenever <see cref="Version"/> moves.
/// </summary>
public sealed class OrientationLayout : Component
{
    private static readonly List<OrientationLayout> _all = new();
    private RectPose _landscape;
    private bool _captured;
    private bool? _applied;
    private Runtime? _owner;

    /// <summary>The pose while the screen is taller than wide.</summary>
    public RectPose Portrait
    {
        get => _portrait;
        set
        {
            _portrait = value;
            _hasPortrait = true;
        }
    }

    private RectPose _portrait;
    private bool _hasPortrait;

    /// <summary>Counts the switches between the two poses (any layout, any time).</summary>
    public static int Version { get; private set; }

    /// <summary>The screen is taller than wide now.</summary>
    public static bool IsPortrait => Canvas.ScreenHeight > Canvas.ScreenWidth;

    /// <summary>Gives <paramref name="rect"/> a portrait pose (its current one stays its landscape pose).</summary>
    public static OrientationLayout Set(UIRect rect, RectPose portrait)
    {
        var layout = rect.GetComponent<OrientationLayout>();
        if (layout is null)
        {
            // Take the landscape pose before the component can switch anything.
            layout = rect.SceneObject.AddComponent<OrientationLayout>();
        }
        layout.Capture();
        layout.Portrait = portrait;
        layout._applied = null;
        if (layout.IsActiveAndEnabled) layout.Apply(IsPortrait);
        return layout;
    }

    /// <summary>The anchored position a rect rests at in the orientation of the screen now.</summary>
    public static Vector2 RestPosition(UIRect rect)
    {
        var layout = rect.GetComponent<OrientationLayout>();
        if (layout is null) return rect.AnchoredPosition;
        layout.Capture();
        return IsPortrait ? layout.Portrait.AnchoredPosition : layout._landscape.AnchoredPosition;
    }

    private void Capture()
    {
        if (_captured) return;
        _landscape = RectPose.Of(UIRect.Of(SceneObject));
        _captured = true;
    }

    protected internal override void Awake() => Capture();

    protected internal override void OnEnable()
    {
        _owner = Runtime.Current;
        if (!_all.Contains(this)) _all.Add(this);
        if (_hasPortrait) Apply(IsPortrait);
    }

    protected internal override void OnDisable() => _all.Remove(this);

    protected internal override void OnCloned()
    {
        _applied = null;
    }

    private void Apply(bool portrait)
    {
        if (_applied == portrait || !_hasPortrait) return;
        Capture();
        if (!_hasPortrait) return;
        (portrait ? _portrait : _landscape).ApplyTo(UIRect.Of(SceneObject));
        _applied = portrait;
        Version++;
    }

    /// <summary>Every enabled layout to the screen's orientation now (the interface module calls it as it lays out).</summary>
    internal static void ApplyAll()
    {
        bool portrait = IsPortrait;
        var runtime = Runtime.HasCurrent ? Runtime.Current : null;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var l = _all[i];
            // Left behind by a runtime that is gone (a test before this one): forget it.
            if (l.IsDestroyed || !ReferenceEquals(l._owner, runtime))
            {
                _all.RemoveAt(i);
                continue;
            }
            l.Apply(portrait);
        }
    }
}
