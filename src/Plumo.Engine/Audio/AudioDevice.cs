using Raylib_cs;

namespace Plumo.Engine;

/// <summary>
/// The sound output. The windowed program opens it; headless runs, CI and machines without sound have none, and
/// then every source stays silent while keeping its playing state. Main thread only.
/// </summary>
public static class AudioDevice
{
    /// <summary>True while a real output device plays the sources.</summary>
    public static bool IsAvailable { get; private set; }

    /// <summary>Scales every source (0..1).</summary>
    public static float MasterVolume
    {
        get => s_masterVolume;
        set
        {
            s_masterVolume = Math.Clamp(value, 0f, 1f);
            if (IsAvailable) Raylib.SetMasterVolume(s_masterVolume);
        }
    }

    private static float s_masterVolume = 1f;

    /// <summary>Opens the default output; stays silent when there is none.</summary>
    internal static void Open()
    {
        if (IsAvailable) return;
        try
        {
            Raylib.InitAudioDevice();
            IsAvailable = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            IsAvailable = false;
        }
        if (IsAvailable) Raylib.SetMasterVolume(s_masterVolume);
        else Log.Info("No audio device: sounds are silent.");
    }

    internal static void Close()
    {
        if (!IsAvailable) return;
        AudioSystem.ReleaseDeviceSounds();
        AudioClips.ReleaseDeviceSounds();
        Raylib.CloseAudioDevice();
        IsAvailable = false;
    }
}
