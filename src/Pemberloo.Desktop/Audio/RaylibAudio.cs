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
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) Debug.LogWarning("Audio: no playback device could be opened; the game runs silent.");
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
