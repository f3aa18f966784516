using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>The game scene's owner of the flow of play.</summary>
public sealed partial class LevelManager : Component
{
    public EnvironmentMode _environment = EnvironmentMode.Desktop;
    public ResetMode _reset = ResetMode.Normal;
    public bool IsBridgeLogging;

    private AdsSystem? _adsSystem;
    private StorageSystem? _storageSystem;
    private AudioSystem? _audioSystem;

    public ResetMode Reset => _reset;
    public bool IsDesktop => _environment == EnvironmentMode.Desktop;

    /// <summary>While true, window and transition animations do not advance.</summary>
    public bool IsAdsPause { get; internal set; }

    /// <summary>While false, window animations do not advance.</summary>
    public bool IsVisible { get; internal set; } = true;

    protected override void Awake()
    {
        Injector.Bind<LevelManager>(this);
        _adsSystem = Injector.GetVariable<AdsSystem>();
        _storageSystem = Injector.GetVariable<StorageSystem>();
        _audioSystem = Injector.GetVariable<AudioSystem>();
        _adsSystem?.Initialize();
        _storageSystem?.Initialize(this);
    }
}
