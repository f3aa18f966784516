using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Navigation;
using Morvane.Engine.Rendering;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// The root of every level template: its loose items, the parts that need set-up, its sounds, and the
/// light, fog and navigation it brings with it when instantiated.
/// </summary>
public sealed partial class Level : Component
{
    public SceneObject? _items;
    public AudioSource[] _audioSources = Array.Empty<AudioSource>();
    private StorageSystem? _crazySystem;

    /// <summary>Sky, fog and sun of the level, applied while it exists.</summary>
    public LevelLook Look = new();

    /// <summary>The level's solid boxes; the navigation surface is baked from them when the level wakes.</summary>
    public NavBox[] _navigationBoxes = Array.Empty<NavBox>();

    /// <summary>The surface of <see cref="_navigationBoxes"/>, baked once per template on a worker while the rest is built.</summary>
    public Task<NavSurface>? _navigationBake;

    /// <summary>Where the exit door stands (the corner of its doorway, +Z into the level); null when the level has none.</summary>
    public Transform? _exitDoorAnchor;

    private NavSurface? _navigationSurface;

    public SceneObject? Items => _items;
    public Transform? ExitDoorAnchor => _exitDoorAnchor;

    protected override void Awake()
    {
        ApplyLook();
        if (_navigationBake is not null)
        {
            // Each play of the level walks a copy of the template's surface, carved by its own obstacles.
            _navigationSurface = _navigationBake.GetAwaiter().GetResult().Copy();
            NavigationModule.Current.SetSurface(_navigationSurface);
        }
        else if (_navigationBoxes.Length > 0) _navigationSurface = NavigationModule.Current.Bake(_navigationBoxes);
    }

    protected override void OnDestroy()
    {
        // The level that replaces this one has baked its own surface by the time this one goes at the end of the frame.
        var navigation = Runtime.HasCurrent ? Runtime.Current.FindModule<NavigationModule>() : null;
        if (navigation is not null && ReferenceEquals(navigation.Surface, _navigationSurface)) navigation.SetSurface(null);
    }

    /// <summary>Save points, portals, enemies and springboards find the player, in that order.</summary>
    public void Initialize()
    {
        _crazySystem = Injector.GetVariable<StorageSystem>();
        InitializeSaveItems();
        InitializePortals();
        InitializeEnemies();
        InitializeSpringboards();
    }

    /// <summary>Play resumes after a defeat: broken platforms come back.</summary>
    public void Load() => LoadCrumblingPlatforms();

    public void SetNoob(bool isAlive) => SetNoobOnEnemies(isAlive);

    /// <summary>Every listed level sound plays at full volume when sounds are on, silent when off.</summary>
    public void SetAudio()
    {
        bool on = _crazySystem?.Sounds ?? SavesData.Default.SOUNDS;
        foreach (var s in _audioSources)
            if (s != null) s.Volume = on ? 1f : 0f;
    }

    public void MuteAudio(bool flag)
    {
        foreach (var s in _audioSources)
            if (s != null) s.Mute = flag;
    }

    // Each family keeps its own list on this class in its own file and implements its hooks there.
    partial void InitializeSaveItems();
    partial void InitializePortals();
    partial void InitializeEnemies();
    partial void InitializeSpringboards();
    partial void LoadCrumblingPlatforms();
    partial void SetNoobOnEnemies(bool isAlive);

    /// <summary>Sun direction, sun colour and ambient colour of a look (shared by the live light and the bake).</summary>
    public static (Vector3 sunDirection, Color sun, Color ambient) Lighting(LevelLook look)
    {
        float e = look.SunPitch * MathX.Deg2Rad, y = look.SunYaw * MathX.Deg2Rad;
        var toSun = new Vector3(MathF.Sin(y) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(y) * MathF.Cos(e));
        return (-toSun, new Color(1f, 0.96f, 0.88f) * look.SunIntensity, new Color(0.75f, 0.82f, 1f) * look.Ambient);
    }

    private void ApplyLook()
    {
        var (sunDirection, sun, ambient) = Lighting(Look);
        RenderSettings.SunDirection = sunDirection;
        RenderSettings.SunColor = sun;
        RenderSettings.AmbientColor = ambient;
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = Look.Fog;
        RenderSettings.FogStart = Look.FogNear;
        RenderSettings.FogEnd = Look.FogFar;
        var camera = Camera.Main;
        if (camera is not null) camera.BackgroundColor = Look.Sky;
        // A screenshot's free camera sees the level's own sky too.
        if (RenderModule.Find()?.CameraOverride is { } free) free.BackgroundColor = Look.Sky;
        SkyColor = Look.Sky;
    }

    /// <summary>The sky colour of the level last woken, for cameras made after it.</summary>
    public static Color SkyColor { get; private set; } = new LevelLook().Sky;
}
