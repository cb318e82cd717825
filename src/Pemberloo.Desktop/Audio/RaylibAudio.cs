using Pemberloo.Engine;
using Raylib_cs;

namespace Pemberloo.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources through raylib. Without a playback device (no sound card)
/// the game runs silent: the sources' play requests are still taken each frame, and the log
/// says once that there is no sound.
/// </summary>
internal sealed partial class RaylibAudio : IDisposable
{
    public RaylibAudio()
    {
        if (NoSoundHardware())
        {
            Debug.LogWarning("Audio: this machine has no sound card; the game runs silent.");
            return;
        }
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) Debug.LogWarning("Audio: no playback device could be opened; the game runs silent.");
    }

    /// <summary>
    /// Linux without any ALSA card and without a sound server: opening the device would only fail
    /// (and fill the console with ALSA's complaints).
    /// </summary>
    private static bool NoSoundHardware()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            const string cards = "/proc/asound/cards";
            // No /proc/asound: the kernel has no sound support at all.
            if (File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase)) return false;
            if (!File.Exists(cards) && Directory.Exists("/proc/asound")) return false;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return false;
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>A playback device is open.</summary>
    public bool Ready { get; }

    /// <summary>Sounds started so far (only counted while a device is open).</summary>
    public int Played { get; private set; }

    /// <summary>Takes this frame's play requests of the audio sources and plays them.</summary>
    public void Update() => Drain();

    partial void DrainParts();

    private void Drain() => DrainParts();

    public void Dispose()
    {
        ReleaseSounds();
        if (Ready) Raylib.CloseAudioDevice();
    }

    partial void ReleaseSoundParts();

    private void ReleaseSounds() => ReleaseSoundParts();
}
