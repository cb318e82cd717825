namespace Pemberloo.Engine;

public enum AudioEventKind
{
    /// <summary>Start <see cref="AudioPlayEvent.clip"/> as voice <see cref="AudioPlayEvent.voice"/> at <see cref="AudioPlayEvent.startTime"/>.</summary>
    Play,
    /// <summary>Stop the voice (the engine stopped it, or it reached its end).</summary>
    Stop,
    /// <summary>Hold the voice where it is.</summary>
    Pause,
    /// <summary>Continue a held voice.</summary>
    Resume,
    /// <summary>Move the playing voice to <see cref="AudioPlayEvent.startTime"/>.</summary>
    Seek,
}

/// <summary>
/// A decision of the engine about one voice, for the backend to carry out. A voice is one playing of
/// a clip: a source's main clip or one of its one-shots; its id is unique for the process run.
/// <para>While a voice plays, the backend sets its volume each frame to
/// <see cref="AudioSource.effectiveVolume"/> × <see cref="volumeScale"/> and its pitch to the source's
/// <see cref="AudioSource.pitch"/>; a main voice loops while the source's <see cref="AudioSource.loop"/> is on.</para>
/// </summary>
/// <param name="kind">What to do.</param>
/// <param name="source">The source the voice belongs to.</param>
/// <param name="clip">The clip of the voice.</param>
/// <param name="voice">The voice's id.</param>
/// <param name="volumeScale">1 for the main clip; the scale given to PlayOneShot for a one-shot.</param>
/// <param name="volume">The source's effective volume × the volume scale when the event was made.</param>
/// <param name="pitch">The source's pitch when the event was made.</param>
/// <param name="loop">Whether the voice loops (main voices only).</param>
/// <param name="startTime">Seconds into the clip (Play, Seek).</param>
/// <param name="isOneShot">The voice is a one-shot.</param>
public readonly record struct AudioPlayEvent(
    AudioEventKind kind,
    AudioSource source,
    AudioClip? clip,
    int voice,
    float volumeScale,
    float volume,
    float pitch,
    bool loop,
    float startTime,
    bool isOneShot);
