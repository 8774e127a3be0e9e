/*
 * Checks the synthesised game sounds and how an AudioSource plays them, with no audio device:
 * playing is judged by IsPlaying, Time and OneShotCount. Most tests put a source on a scene object
 * and move time on by stepping the headless host, so no real time has to pass. The windowed case
 * instead switches off the headless flag and calls Advance itself, because there the samples are
 * made while the frames go on.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private static readonly string[] s_gameSounds =
    [
        "bark", "bark1", "bgSound2", "bgSound3", "bigWin", "breath", "collectItem", "dice1", "error", "foodGrains",
        "kidGo", "kidReady", "kidSet", "medWin", "plop1", "plop2", "plop3", "plop5", "shipped", "smallWin", "step",
    ];

    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static AudioSource Source(string clip, bool loop = false)
    {
        var source = new SceneObject(clip).AddComponent<AudioSource>();
        source.Clip = AudioClips.Get(clip);
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void EveryGameSoundIsSynthesisedAudibleAndWithinRange()
    {
        Assert.False(AudioDevice.IsAvailable);
        foreach (var name in s_gameSounds)
        {
            var clip = AudioClips.Get(name);
            Assert.True(clip != null, name);
            Assert.InRange(clip.Length, 0.05f, 15f);
            var peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.5f, 1f);
            // Max passes over NaN when other numbers are present, so the peak check alone would
            // not catch a broken sample.
            Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        }
        Assert.Null(AudioClips.Get("no such sound"));
    }

    [Fact]
    public void A_sound_is_made_when_first_played_and_sounds_the_same_whichever_is_made_first()
    {
        var made = 0;
        // 2205 samples at 22050 Hz last 0.1 s, so the 0.15 s stepped below runs past the end. The
        // counter shows that assigning the clip makes nothing and that playing it makes the
        // samples once.
        var clip = new AudioClip("counted", () => { made++; return new float[2205]; }, 22050);
        var source = new SceneObject("counted").AddComponent<AudioSource>();
        source.Clip = clip;
        Assert.Equal(0, made);
        source.Play();
        m_host.StepSeconds(0.05);
        m_host.StepSeconds(0.1);
        Assert.False(source.IsPlaying);
        Assert.Equal(1, made);

        var inOrder = SoundSynth.CreateAll().ToList();
        var reversed = SoundSynth.CreateAll().Reverse().ToList();
        // Reading Samples makes them, here last clip first, while the clips of inOrder are made
        // only in the comparison below. Makers that shared state, such as one random sequence,
        // would give different samples.
        foreach (var c in reversed) _ = c.Samples;
        var byName = reversed.ToDictionary(c => c.Name);
        foreach (var name in new[] { "bark", "dice1", "breath", "step" })
        {
            Assert.Equal(inOrder.Single(c => c.Name == name).Samples, byName[name].Samples);
        }
    }

    [Fact]
    public void In_a_window_a_first_play_holds_no_frame_up_and_runs_its_clip_from_when_it_is_made()
    {
        using var made = new ManualResetEventSlim();
        // The maker is held until the test sets the event, which stands for a slow synthesis; the
        // ten seconds bound the wait.
        var clip = new AudioClip("slow", () => { made.Wait(TimeSpan.FromSeconds(10)); return new float[2205]; }, 22050);
        var source = new SceneObject("slow").AddComponent<AudioSource>();
        source.Clip = clip;
        var headless = Application.IsHeadless;
        Application.IsHeadless = false;
        try
        {
            source.Play();
            // Half a second is five times the clip's 0.1 s, yet the source must stay playing at
            // time 0, since its clock does not run before the samples are ready.
            Assert.True(source.Advance(0.5f));
            // Had the frame made the samples itself, it would have waited out the maker and they would be ready.
            Assert.False(clip.Ready(), "the frame waited for the samples");
            Assert.True(source.IsPlaying);
            Assert.Equal(0f, source.Time);

            made.Set();
            Assert.True(SpinWait.SpinUntil(clip.Ready, TimeSpan.FromSeconds(10)));
            source.Advance(0.05f);
            Assert.True(source.IsPlaying);
            // 0.05 + 0.06 = 0.11 s passes the 0.1 s clip's end. Had the earlier 0.5 s counted, the
            // source would have stopped one call sooner.
            source.Advance(0.06f);
            Assert.False(source.IsPlaying);
        }
        finally
        {
            // The flag is static, so it is put back even after a failed check, or later tests
            // would run as if windowed. Setting the event again releases a maker still waiting.
            Application.IsHeadless = headless;
            made.Set();
        }
    }

    [Fact]
    public void ASilentSourceStillPlaysToTheEndOfItsClip()
    {
        var win = Source("bigWin");
        win.Play();
        Assert.True(win.IsPlaying);
        m_host.StepSeconds(win.Clip!.Length * 0.5);
        Assert.True(win.IsPlaying);
        m_host.StepSeconds(win.Clip.Length * 0.5 + 0.05);
        Assert.False(win.IsPlaying);
    }

    [Fact]
    public void PitchChangesHowLongAClipLasts()
    {
        var fast = Source("medWin");
        fast.Pitch = 2f;
        fast.Play();
        // At pitch 2 a 2 s clip ends after 1 s; the extra 0.05 s carries the source clearly past
        // the end.
        m_host.StepSeconds(fast.Clip!.Length * 0.5 + 0.05);
        Assert.False(fast.IsPlaying);
    }

    [Fact]
    public void PlayIfNotPlayingLeavesARunningClipAloneAndPlayRestartsIt()
    {
        var music = Source("bgSound2", loop: true);
        music.PlayIfNotPlaying();
        m_host.StepSeconds(1.0);
        var at = music.Time;
        music.PlayIfNotPlaying();
        Assert.Equal(at, music.Time);
        music.Play();
        Assert.Equal(0f, music.Time);
    }

    [Fact]
    public void LoopingGoesRoundAndPauseHoldsThePlace()
    {
        var breath = Source("breath", loop: true);
        breath.Play();
        // Two and a half lengths leave a looping clip in its third round, so Time must have
        // wrapped to stay within one length.
        m_host.StepSeconds(breath.Clip!.Length * 2.5);
        Assert.True(breath.IsPlaying);
        Assert.InRange(breath.Time, 0f, breath.Clip.Length);
        breath.Pause();
        var held = breath.Time;
        m_host.StepSeconds(1);
        Assert.False(breath.IsPlaying);
        Assert.Equal(held, breath.Time);
        breath.UnPause();
        m_host.Step();
        Assert.True(breath.Time > held);
    }

    [Fact]
    public void OneShotsOverlapAndStopEndsEverything()
    {
        var sfx = Source("plop1");
        sfx.PlayOneShot();
        sfx.PlayOneShot(AudioClips.Get("smallWin"));
        sfx.Play();
        // Play's own sound is not counted as a one-shot, so three started sounds give two.
        Assert.Equal(2, sfx.OneShotCount);
        m_host.StepSeconds(0.2); // the plop has ended, the chime has not
        Assert.Equal(1, sfx.OneShotCount);
        sfx.Stop();
        Assert.Equal(0, sfx.OneShotCount);
        Assert.False(sfx.IsPlaying);
    }

    [Fact]
    public void DisablingASourceStopsItAndMuteKeepsItGoing()
    {
        var music = Source("bgSound3", loop: true);
        music.Mute = true;
        music.Play();
        m_host.StepSeconds(0.5);
        Assert.True(music.IsPlaying);
        music.Owner.SetActive(false);
        Assert.False(music.IsPlaying);
        music.Owner.SetActive(true);
        // A frame is stepped after reactivation to show that the source does not resume by itself,
        // even though it loops.
        m_host.Step();
        Assert.False(music.IsPlaying);
    }
}
