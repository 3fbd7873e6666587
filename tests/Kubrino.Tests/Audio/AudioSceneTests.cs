/*
 * Runs the game scene in a SessionRig and checks its sound in two ways: the names the output logs
 * when clips start, and the samples it mixes. Mark and StartedSince cut out the log entries of one
 * action, while Capture gathers the stream, so that its sample count before an action serves as a
 * time stamp. A capture is made after the rig and before the first step, which makes its index 0
 * the music's first sample. The sound switch, the AudioManager instance and the output log are
 * static, so the tests reach them without the rig.
 */
using System.Numerics;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Kubrino.Platform.Sdk.Haptics;
using Kubrino.Platform.UI;
using Kubrino.Tests.Session;
using static Kubrino.Tests.Session.SessionPlayTests;
using static Kubrino.Tests.Session.SessionRig;

namespace Kubrino.Tests.Audio;

/// <summary>
/// Sound through the real scene and the headless audio output: what each moment of play starts on
/// the output, what the mixed stream holds, and how the player's sound switch acts on both.
/// </summary>
public sealed class AudioSceneTests
{
    /// <summary>Every block the mixer makes, from the first frame on.</summary>
    private sealed class Capture
    {
        /// <summary>
        /// An index here is an output sample number counted from the subscription.
        /// </summary>
        public readonly List<float> Samples = new();
        public Capture() => AudioOutput.mixed += block => Samples.AddRange(block);
        /// <summary>
        /// Gives fewer samples than asked when the stream ends early.
        /// </summary>
        public float[] Range(int from, int count) => Samples.Skip(from).Take(count).ToArray();
    }

    /// <summary>Clip names started on the output since <paramref name="mark"/> entries.</summary>
    private static List<string> StartedSince(int mark)
    {
        // Copied under the lock, so the asserts work on a list that no longer changes.
        lock (AudioOutput.History) return AudioOutput.History.Skip(mark).ToList();
    }

    /// <summary>
    /// Taken before an action, so that StartedSince returns only what starts from then on.
    /// </summary>
    private static int Mark()
    {
        lock (AudioOutput.History) return AudioOutput.History.Count;
    }

    /// <summary>Samples past the mixer's 5 ms fade at a voice's start, pause or resume.</summary>
    private const int PastFade = 300;

    [Fact]
    public void The_scene_places_the_manager_and_the_music_starts_before_the_first_frame_as_the_output_mixes_it()
    {
        using var rig = new SessionRig([One], Config());
        var capture = new Capture();
        var audio = rig.Scene.Audio;

        Assert.Same(audio, AudioManager.Instance);
        Assert.NotNull(audio.bgM);
        Assert.NotNull(audio.sfx);
        Assert.NotNull(audio.soundLoop);
        Assert.Equal(3, new[] { audio.bgM, audio.sfx, audio.soundLoop }.Distinct().Count());
        // The table must follow the enum's order, as the tests below index it by (int)SoundFx.
        Assert.Equal(Enum.GetNames<SoundFx>(), audio.clips.Select(c => c!.name));
        Assert.Same(MusicTrack.Clip, audio.bgM!.clip);
        Assert.True(audio.bgM.loop);

        rig.Step();
        Assert.True(audio.bgM.isPlaying);
        Assert.Equal(["music"], StartedSince(0));
        // The first frame's sound is the music from its first sample, at the music volume.
        Assert.Equal(735, capture.Samples.Count);
        for (int i = PastFade; i < 735; i++) Assert.Equal(MusicPlayed.At(i), capture.Samples[i], 6);
    }

    private const string TapFree = "a counted tap on a free block";
    private const string TapBlocked = "a tap that bumps: the tap's click, then the bump's";
    private const string Win = "the last block flies off: its click, then the win";
    private const string Lose = "the last move bumps: click, bump, then the loss";
    private const string Bomb = "the bomb flies, explodes and clears the board";

    /// <summary>
    /// Names are listed in the order they start, repeats included: a blocked tap starts the same
    /// click twice.
    /// </summary>
    public static TheoryData<string, string[]> Moments => new()
    {
        { TapFree, ["cubeclick"] },
        { TapBlocked, ["cubeclick", "cubeclick"] },
        { Win, ["cubeclick", "win"] },
        { Lose, ["cubeclick", "cubeclick", "lose"] },
        { Bomb, ["boom_fly", "boom", "win"] },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Each_moment_of_play_starts_its_effect_on_the_output(string moment, string[] expected)
    {
        // The level makes one tap enough: Win plays a level that a single tap clears, and Lose
        // allows one move, which the blocked tap uses up.
        var (line, config) = moment switch
        {
            TapFree => (SixFree, Config()),
            Win => (One, Config()),
            Lose => (Facing, Config(Row(1, GameMode.LimitMove, 1))),
            Bomb => (Facing, Config(Row(1, GameMode.LimitTime, 60))),
            _ => (Facing, Config()),
        };
        using var rig = new SessionRig([line], config);
        rig.Start(1);
        // Marked after the level has started, so the music and any opening sound stay out of the
        // comparison.
        int mark = Mark();

        // Each wait must outlast the action's last sound, or the list comes up short.
        switch (moment)
        {
            case TapFree: rig.Tap(rig.Free()); rig.StepSeconds(0.3f); break;
            case Win: rig.Tap(rig.Free()); rig.StepSeconds(2f); break;
            case TapBlocked: rig.Tap(rig.Blocked()); rig.StepSeconds(1f); break;
            case Lose: rig.Tap(rig.Blocked()); rig.StepSeconds(3f); break;
            case Bomb: DropBomb(rig); rig.StepSeconds(2.5f); break;
        }

        Assert.Equal(expected, StartedSince(mark));
        Assert.Empty(rig.Exceptions);
    }

    /// <summary>
    /// Drags from where the HUD camera shows the bomb, so the start point follows the layout; the
    /// position is read after Boom_Click.
    /// </summary>
    private static void DropBomb(SessionRig rig)
    {
        rig.Manager.Boom_Click();
        var home = rig.Scene.HudCamera.WorldToScreenPoint(rig.Manager.boomAnim!.transform.position);
        rig.Host.Drag(new Vector2(home.X, home.Y), new Vector2(270f, 480f), frames: 5);
    }

    [Fact]
    public void With_sound_off_nothing_starts_and_the_music_pauses_and_switching_on_resumes_it_where_it_stopped()
    {
        using var rig = new SessionRig([Facing], Config());
        var capture = new Capture();
        rig.Start(1);
        var audio = rig.Scene.Audio;
        // The index of the newest entry, which the checks below expect to be the music; a later
        // start would add a second name.
        int music = Mark() - 1;

        Player.enableSound = false;
        audio.SoundSettingChange();
        // No step has run since the switch, so this is the sample at which the pause's fade
        // begins.
        int pausedAt = capture.Samples.Count;
        Assert.True(audio.bgM!.isPaused);
        Assert.False(audio.bgM.isPlaying);
        rig.Tap(rig.Blocked());
        AudioManager.PlaySFX(SoundFx.win);
        rig.StepSeconds(1f);
        Assert.Equal(["music"], StartedSince(music));
        // Past the pause's fade the output is silent.
        Assert.All(capture.Range(pausedAt + PastFade, capture.Samples.Count - pausedAt - PastFade), s => Assert.Equal(0f, s));

        Player.enableSound = true;
        audio.SoundSettingChange();
        int resumedAt = capture.Samples.Count;
        rig.StepSeconds(0.5f);
        Assert.True(audio.bgM.isPlaying);
        Assert.Equal(["music"], StartedSince(music));
        // The music goes on from where it paused (the pause's fade moved it on by under 300 samples), not from its start.
        var after = capture.Range(resumedAt + PastFade, 4000);
        // Tries each of the 300 places where the fade may have left the track. If the pause came
        // at sample 10000 and the fade used 220, from is 10220 and the first sample compared, 300
        // after the resume, is music sample 10520.
        int from = Enumerable.Range(pausedAt, PastFade).MinBy(p => Error(after, p + PastFade));
        Assert.True(Error(after, from + PastFade) < 1e-6, "the resumed music does not continue the paused track");
        // A restart would match at offset 300, the start plus the skipped fade, so this comparison
        // must be clearly off.
        Assert.True(Error(after, PastFade) > 1e-3, "the music started again from the beginning");
    }

    /// <summary>Largest difference between <paramref name="heard"/> and the music as played from output sample <paramref name="offset"/>.</summary>
    private static double Error(float[] heard, int offset)
    {
        // Stays 0 for an empty range, so the caller must hand in samples for the result to mean
        // anything.
        double worst = 0;
        for (int i = 0; i < heard.Length; i++) worst = Math.Max(worst, Math.Abs(heard[i] - MusicPlayed.At(offset + i)));
        return worst;
    }

    [Fact]
    public void A_one_shot_sounding_when_sound_goes_off_plays_to_its_end()
    {
        using var rig = new SessionRig([One], Config());
        var capture = new Capture();
        rig.Start(1);
        var audio = rig.Scene.Audio;
        var win = audio.clips[(int)SoundFx.win]!.samples!;

        // The effect is mixed from the next step on, so sample k of the clip lands at start + k.
        int start = capture.Samples.Count;
        AudioManager.PlaySFX(SoundFx.win);
        rig.Step(6);
        Player.enableSound = false;
        audio.SoundSettingChange();
        // Six steps of 735 samples put this 4410 after start, so the loop below compares from clip
        // sample 4410 + 300 = 4710 on.
        int off = capture.Samples.Count;
        rig.StepSeconds(2.5f);

        // Once the music has faded out, what is heard is the rest of the win clip, sample for sample.
        for (int k = off - start + PastFade; k < win.Length; k++)
            Assert.Equal(win[k] * GameAudio.EffectsVolume, capture.Samples[start + k], 6);
        // A loudness check on the clip's last 22050 samples, so that matching silence can't pass
        // for the sound.
        Assert.True(Synth.Rms(capture.Range(start + win.Length - 22050, 22050)) > 0.005f, "the end of the win clip is missing");
        Assert.All(capture.Range(start + win.Length, 4410), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Without_an_audio_manager_effect_calls_do_nothing_and_play_goes_on()
    {
        using var rig = new SessionRig([SixFree], Config());
        rig.Start(1);
        EngineObject.Destroy(rig.Scene.Audio.gameObject);
        rig.Step();
        Assert.Null(AudioManager.Instance);
        int mark = Mark();

        rig.Tap(rig.Free());
        foreach (var fx in Enum.GetValues<SoundFx>()) AudioManager.PlaySFX(fx);
        AudioManager.PlayLoop(SoundFx.counting);
        AudioManager.StopLoop();
        rig.StepSeconds(1f);

        Assert.Empty(StartedSince(mark));
        // Six blocks less the one tapped: the tap still counted without sound.
        Assert.Equal(5, rig.Manager.blockAmount);
        Assert.Empty(rig.Exceptions);
    }

    [Theory]
    [InlineData(SoundFx.boom_fly, 6)]
    [InlineData((SoundFx)42, 10)]
    [InlineData((SoundFx)(-1), 10)]
    public void A_sound_missing_from_the_table_warns_and_plays_nothing(SoundFx sound, int tableLength)
    {
        using var rig = new SessionRig([One], Config());
        rig.Start(1);
        var audio = rig.Scene.Audio;
        // Take(6) keeps indexes 0 to 5, which leaves boom_fly past the end; 42 and -1 lie outside
        // a table of 10 as well.
        audio.clips = audio.clips.Take(tableLength).ToArray();
        int mark = Mark();

        AudioManager.PlaySFX(sound);
        AudioManager.PlayLoop(sound);
        rig.Step();

        Assert.Empty(StartedSince(mark));
        // One warning from each of the two calls; a value without an enum name prints as its
        // number, such as 42.
        Assert.Equal(2, rig.Count($"AudioManager: no clip for sound {sound}; nothing plays"));
        Assert.Empty(rig.Exceptions);
    }

    [Fact]
    public void A_looping_effect_repeats_until_stopped_and_obeys_the_switch()
    {
        using var rig = new SessionRig([One], Config());
        var capture = new Capture();
        rig.Start(1);
        var loop = rig.Scene.Audio.soundLoop!;

        AudioManager.PlayLoop(SoundFx.counting);
        rig.StepSeconds(0.5f);
        Assert.True(loop.isPlaying);
        Assert.Same(rig.Scene.Audio.clips[(int)SoundFx.counting], loop.clip);

        // Only the flag changes, without SoundSettingChange, so this shows StopLoop itself obeying
        // it: the loop plays on until the call is repeated with sound on.
        Player.enableSound = false;
        AudioManager.StopLoop();
        rig.Step();
        Assert.True(loop.isPlaying);

        Player.enableSound = true;
        AudioManager.StopLoop();
        rig.Step();
        Assert.False(loop.isPlaying);
    }

    [Fact]
    public void Every_button_that_presses_like_a_button_clicks_when_the_pointer_goes_down()
    {
        using var rig = new SessionRig([One], Config());
        rig.Start(1);

        // Level and skin tiles play the sound themselves (a locked level stays silent); the settings'
        // hidden developer button stays silent so that nothing gives it away.
        var buttons = rig.Scene.Ui.manager.transform.parent!.GetComponentsInChildren<Button>(includeInactive: true)
            .Where(b => b.GetComponent<UILevelItem>() == null && b.GetComponent<UISkinItem>() == null && b.name != "HiddenButton")
            .ToList();
        // Guards the next check, which would pass on an empty list.
        Assert.True(buttons.Count > 20, $"only {buttons.Count} buttons found");
        Assert.All(buttons, b => Assert.True(b.GetComponent<ButtonClickSFX>() != null, $"{b.name} makes no sound"));

        var pause = ScreensRigButton(rig, "PauseButton");
        var at = pause.GetComponent<RectTransform>()!.GetScreenRect().center;
        int mark = Mark();
        rig.Host.PointerDown(at);
        rig.Step();
        Assert.Equal(["button_click"], StartedSince(mark));
        rig.Host.PointerUp(at);
        rig.Step(2);
        // Still one entry after the release, so the click belongs to the press and not to the
        // release.
        Assert.Equal(["button_click"], StartedSince(mark));
    }

    private static Button ScreensRigButton(SessionRig rig, string name) =>
        rig.Scene.Ui.hud.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.name == name);

    [Theory]
    [InlineData(true, new[] { HapticPulse.Light, HapticPulse.Medium, HapticPulse.Heavy, HapticPulse.Selection })]
    [InlineData(false, new HapticPulse[0])]
    public void Haptic_pulses_go_through_the_haptics_layer_only_with_vibration_on(bool vibrate, HapticPulse[] expected)
    {
        using var rig = new SessionRig([One], Config());
        rig.Start(1);
        Player.enableVibrate = vibrate;
        Haptics.Clear();

        VibrateManager.Light();
        VibrateManager.Medium();
        VibrateManager.HeavyImpact();
        VibrateManager.Selection();

        Assert.Equal(expected, Haptics.Pulses);
    }
}
