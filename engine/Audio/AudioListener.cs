namespace Morvane.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera: 3D sources are attenuated by their distance to it and panned by
/// which side of it they are on. With several listeners the first enabled one hears; with none, 3D sounds are silent.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Master volume of everything played, 0..1.</summary>
    public static float Volume
    {
        get => Runtime.Current.GetModule<AudioModule>().MasterVolume;
        set => Runtime.Current.GetModule<AudioModule>().MasterVolume = value;
    }

    protected internal override void OnEnable() => Runtime.Current.GetModule<AudioModule>().AddListener(this);

    protected internal override void OnDisable() => Runtime.Current.FindModule<AudioModule>()?.RemoveListener(this);
}
