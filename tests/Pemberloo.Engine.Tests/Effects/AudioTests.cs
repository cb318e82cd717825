/*
 * Checks how an AudioSource plays clips by driving it inside an EngineHost, then reading both its
 * own properties and the queue of play events it leaves for a backend. A test builds silent clips
 * with Clip and sources with Source, steps the host by seconds, and compares isPlaying and time
 * with the seconds stepped. Drain then empties the queue and the test checks the kind, order and
 * voice of what was raised. The queue and the AudioListener settings are static, so they are
 * shared by all sources in a test. Each test opens its own host before it creates anything.
 */
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Effects;

public class AudioTests
{
    /// <summary>
    /// At 1000 frames a second a clip's frame count is its length in milliseconds: 0.5 s gives 500
    /// frames per channel.
    /// </summary>
    private const int Rate = 1000;

    /// <summary>A silent clip of the given length at 1 kHz.</summary>
    private static AudioClip Clip(string name, float seconds, int channels = 1) =>
        AudioClip.Create(name, new float[(int)(seconds * Rate) * channels], channels, Rate);

    /// <summary>
    /// Turns playOnAwake off before a clip is set, so a voice starts only when a test asks for one
    /// and the event lists hold nothing extra.
    /// </summary>
    private static AudioSource Source(string name = "src")
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.playOnAwake = false;
        return s;
    }

    /// <summary>
    /// Draining empties the queue, so a second call returns only what was raised after the first.
    /// </summary>
    private static List<AudioPlayEvent> Drain()
    {
        var list = new List<AudioPlayEvent>();
        AudioSource.DrainPlayEvents(list);
        return list;
    }

    [Fact]
    public void ClipLengthComesFromFramesAndFrequencyAndBadInputIsRepaired()
    {
        using var host = new EngineHost();
        Assert.Equal(0.5f, Clip("mono", 0.5f).length, 5);
        // The array holds 0.5 × 1000 × 2 = 1000 floats, which two channels share as 500 frames, so
        // the length stays half a second.
        var stereo = Clip("stereo", 0.5f, channels: 2);
        Assert.Equal(500, stereo.samplesPerChannel);
        Assert.Equal(0.5f, stereo.length, 5);

        // Zero channels become 1 and zero frequency becomes 44100, and the log then holds two
        // entries naming the clip.
        var odd = AudioClip.Create("odd", new float[10], 0, 0);
        Assert.Equal(1, odd.channels);
        Assert.Equal(44100, odd.frequency);
        Assert.Equal(2, host.Log.Count("AudioClip 'odd'"));
        // Null samples make a clip of zero length instead of throwing.
        Assert.Equal(0f, AudioClip.Create("none", null, 1, Rate).length);
    }

    /// <summary>
    /// The two times lie 0.1 s either side of 1 / pitch: at pitch 2 the one-second clip ends after
    /// 0.5 s, so it is checked at 0.4 and 0.6 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9f, 1.1f)]
    [InlineData(2f, 0.4f, 0.6f)]
    [InlineData(0.5f, 1.9f, 2.1f)]
    public void IsPlayingLastsTheClipsLengthDividedByPitch(float pitch, float stillPlayingAt, float doneAt)
    {
        using var host = new EngineHost();
        var s = Source();
        s.clip = Clip("one second", 1f);
        s.pitch = pitch;
        s.Play();
        Assert.True(s.isPlaying);
        host.StepSeconds(stillPlayingAt);
        Assert.True(s.isPlaying);
        // The time property counts seconds of the clip, not of the host: 0.4 s at pitch 2 reads
        // 0.8.
        Assert.Equal(stillPlayingAt * pitch, s.time, 2);
        // Steps only the remainder, so the total reaches doneAt; a finished source goes back to
        // time 0.
        host.StepSeconds(doneAt - stillPlayingAt);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);

        var events = Drain();
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Stop], events.Select(e => e.kind));
        Assert.All(events, e => Assert.Same(s, e.source));
        // The Stop carries the voice number of its Play, which is how the two can be matched.
        Assert.Equal(events[0].voice, events[1].voice);
    }

    [Fact]
    public void AudioFollowsRealTimeButHoldsForPauseAndListenerPause()
    {
        using var host = new EngineHost();
        var s = Source();
        s.clip = Clip("one second", 1f);
        var ui = Source("ui");
        ui.clip = Clip("one second", 1f);
        ui.ignoreListenerPause = true;
        s.Play();
        ui.Play();

        Time.timeScale = 0f;                    // the game is frozen, the sound is not
        host.StepSeconds(0.3f);
        Assert.Equal(0.3f, s.time, 2);

        s.Pause();
        Assert.False(s.isPlaying);
        host.StepSeconds(0.3f);
        Assert.Equal(0.3f, s.time, 2);
        s.UnPause();
        Assert.True(s.isPlaying);

        AudioListener.pause = true;
        host.StepSeconds(0.3f);
        Assert.Equal(0.3f, s.time, 2);
        // Only ui ran through all three steps, 3 × 0.3 = 0.9; s lost one to its own pause and one
        // to the listener's.
        Assert.Equal(0.9f, ui.time, 2);
        AudioListener.pause = false;
        host.StepSeconds(0.3f);
        Assert.Equal(0.6f, s.time, 2);

        // The listener's pause raises no event for s, only its own Pause and UnPause do. Filtering
        // by source is needed because ui has queued events too.
        var kinds = Drain().Where(e => e.source == s).Select(e => e.kind);
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Pause, AudioEventKind.Resume], kinds);
    }

    [Fact]
    public void LoopingClipWrapsUntilStopped()
    {
        using var host = new EngineHost();
        var s = Source();
        s.clip = Clip("half second", 0.5f);
        s.loop = true;
        s.volume = 0.5f;
        AudioListener.volume = 0.8f;
        s.Play();
        host.StepSeconds(1.2f);
        Assert.True(s.isPlaying);
        // Two whole rounds of 0.5 s fit in 1.2 s, leaving 0.2 s into the third.
        Assert.Equal(0.2f, s.time, 2);
        s.Stop();
        Assert.False(s.isPlaying);

        var events = Drain();
        // Wrapping round raises no event, so a loop is one Play and one Stop however often it
        // repeats.
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Stop], events.Select(e => e.kind));
        Assert.True(events[0].loop);
        Assert.Equal(0.4f, events[0].volume, 5);       // source volume × listener volume
        Assert.Equal(0.4f, s.effectiveVolume, 5);
        s.mute = true;
        Assert.Equal(0f, s.effectiveVolume);
    }

    [Fact]
    public void OneShotsOverlapEachOtherAndTheMainClip()
    {
        using var host = new EngineHost();
        var s = Source();
        var shortShot = Clip("short", 0.2f);
        var longShot = Clip("long", 0.6f);
        s.PlayOneShot(shortShot, 0.5f);
        s.PlayOneShot(longShot);
        Assert.True(s.isPlaying);
        // The short shot ends at 0.2 s and the long one at 0.6 s, so the checks at 0.3 and 0.7 s
        // see one shot left, then none.
        host.StepSeconds(0.3f);
        Assert.True(s.isPlaying);                      // the long one still sounds
        host.StepSeconds(0.4f);
        Assert.False(s.isPlaying);

        var events = Drain();
        // Both plays come first, then the stops in the order the shots run out. Each shot has its
        // own voice, and its Stop is matched by that number. A shot played without a scale reports
        // 1.
        Assert.Equal(4, events.Count);
        Assert.All(events, e => Assert.True(e.isOneShot));
        Assert.Equal((AudioEventKind.Play, shortShot, 0.5f), (events[0].kind, events[0].clip, events[0].volumeScale));
        Assert.Equal((AudioEventKind.Play, longShot, 1f), (events[1].kind, events[1].clip, events[1].volumeScale));
        Assert.Equal((AudioEventKind.Stop, events[0].voice), (events[2].kind, events[2].voice));
        Assert.Equal((AudioEventKind.Stop, events[1].voice), (events[3].kind, events[3].voice));
        Assert.NotEqual(events[0].voice, events[1].voice);
    }

    [Fact]
    public void RestartingSeekingAndChangingTheClipAreReportedToTheBackend()
    {
        using var host = new EngineHost();
        var s = Source();
        s.clip = Clip("a", 1f);
        s.Play();
        host.StepSeconds(0.2f);
        s.Play();                                      // restarts: the old voice stops, a new one starts
        s.time = 0.5f;
        s.clip = Clip("b", 1f);                        // a new clip stops the old one
        Assert.False(s.isPlaying);

        var events = Drain();
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Stop, AudioEventKind.Play, AudioEventKind.Seek, AudioEventKind.Stop],
            events.Select(e => e.kind));
        Assert.NotEqual(events[0].voice, events[2].voice);
        // Setting time on a playing source keeps its voice and raises a Seek, whose startTime is
        // the new position.
        Assert.Equal(0.5f, events[3].startTime);
        Assert.Empty(Drain());
    }

    [Fact]
    public void PlayOnAwakeStartsWhenEnabledAndDisablingStops()
    {
        using var host = new EngineHost();
        var template = new GameObject("jingle");
        // The object is made inactive before the component is added, so the clip can be set before
        // the source is first enabled.
        template.SetActive(false);
        var src = template.AddComponent<AudioSource>();
        src.clip = Clip("jingle", 1f);
        Assert.False(src.isPlaying);
        template.SetActive(true);                      // enabled with its clip: plays on awake
        Assert.True(src.isPlaying);
        src.enabled = false;
        Assert.False(src.isPlaying);
        // This drain also empties the queue, so the later check sees only what Play on a disabled
        // source might raise.
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Stop], Drain().Select(e => e.kind));

        src.Play();                                    // a disabled source plays nothing
        Assert.False(src.isPlaying);
        Assert.Empty(Drain());
    }

    [Fact]
    public void DestroyingAPlayingSourceStopsItsVoices()
    {
        using var host = new EngineHost();
        var s = Source();
        s.clip = Clip("a", 1f);
        s.Play();
        s.PlayOneShot(Clip("b", 1f));
        Object.Destroy(s.gameObject);
        // The step lets the destruction take effect before the events are read.
        host.Step();
        var stops = Drain().Where(e => e.kind == AudioEventKind.Stop).ToList();
        // One Stop is for the main clip and one for the one-shot, since each sounded on its own
        // voice.
        Assert.Equal(2, stops.Count);
        Assert.Equal(0, AudioSource.All.Length);
    }

    [Fact]
    public void ZeroLengthAndMissingClipsPlayNothing()
    {
        using var host = new EngineHost();
        var s = Source();
        // A clip with no frames has nothing to play, so neither Play nor PlayOneShot may queue an
        // event for it. A null clip is treated alike, and Play leaves a log message.
        s.clip = AudioClip.Create("empty", [], 1, Rate);
        s.Play();
        s.PlayOneShot(s.clip);
        s.PlayOneShot(null);
        Assert.False(s.isPlaying);
        s.clip = null;
        s.Play();
        host.Step();
        Assert.False(s.isPlaying);
        Assert.Empty(Drain());
        Assert.True(host.Log.Contains("Play without a clip"));
    }

    [Fact]
    public void UndrainedEventsAreBoundedKeepingTheNewest()
    {
        using var host = new EngineHost();
        var s = Source();
        // Ten seconds long and never stepped, so no shot ends and each call adds exactly one Play
        // event.
        var shot = Clip("tick", 10f);
        for (var i = 0; i < AudioSource.EventCapacity + 10; i++) s.PlayOneShot(shot);
        Assert.Equal(AudioSource.EventCapacity, AudioSource.pendingEventCount);
        Assert.Equal(10, AudioSource.droppedEventCount);
        var events = Drain();
        Assert.Equal(AudioSource.EventCapacity, events.Count);
        // Voice numbers grow with each play, so this shows the drained list still runs from older
        // to newer.
        Assert.True(events[0].voice < events[^1].voice);
    }
}
