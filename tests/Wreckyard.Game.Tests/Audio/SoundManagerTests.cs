/*
 * Checks which sounds the game's two sound managers start, stop and refuse, by reading the
 * harness's record of started clips and the state of the audio channels. xUnit builds a new
 * instance for each test, so the constructor starts a fresh menu game and Dispose ends it. The
 * clip-driven manager is reached through its static instance and plays on numbered channels; the
 * id-driven one is a component on the same object. The Constant switches take true to mean off.
 */
using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Storage;
using Wreckyard.Testing;

namespace Wreckyard.Game.Tests.Audio;

/// <summary>The persistent sound manager as the boot object makes it, in the menu scene.</summary>
public sealed class SoundManagerTests : IDisposable
{
    private readonly GameHarness game;

    public SoundManagerTests()
    {
        game = GameHarness.Start(new HarnessOptions { StartScene = "MainMenu" });
        // A frame has to run before the record is cleared; otherwise the menu's own starts would
        // land in it and upset the exact lists compared in the tests.
        game.Step();
        // The menu's own start (its music, the yard's engines and crowd) is not what these tests listen to.
        game.Audio.Clear();
    }

    public void Dispose() => game.Dispose();

    private static SoundManager_Script Sounds => SoundManager_Script._instance!;
    /// <summary>
    /// Channel 0 carries the music, 1 the short effects and 2 the level jingle.
    /// </summary>
    private static AudioSource Channel(int i) => Sounds.Channel(i);

    [Fact]
    public void A_click_cuts_the_coin_tick_but_not_the_music_or_the_jingle()
    {
        Sounds.playMusic_Sound(Sounds.mmSound, 1f);
        Sounds.levelFail_Or_CompleteSound(Sounds.levelComplete);
        Sounds.CoinAddupSound();
        // The coin tick and the click share channel 1, so the click takes the channel over while
        // channels 0 and 2 play on.
        Sounds.buttonClickSound();
        game.Step();

        Assert.Equal(new[] { SoundBank.MenuMusic, SoundBank.LevelComplete, SoundBank.CoinTick, SoundBank.ButtonClick }, game.Audio.Played);
        Assert.True(Channel(0).isPlaying && Channel(0).clip == Sounds.mmSound, "music plays on");
        Assert.True(Channel(2).isPlaying && Channel(2).clip == Sounds.levelComplete, "the jingle plays on");
        Assert.Same(Sounds.buttonClick, Channel(1).clip);
        Assert.True(Channel(1).isPlaying);
    }

    [Fact]
    public void BoostUpSoundStop_ends_whatever_the_effects_channel_plays()
    {
        Sounds.playMusic_Sound(Sounds.gpSound, 1f);
        Sounds.BoostUpSound();
        Sounds.PowerUpSound();
        Sounds.buttonClickSound();
        // Channel 1 holds the click's clip at this point. The stop call silences it and also
        // leaves the boost clip in the channel, so the clip found there afterwards is not the one
        // that was cut.
        Sounds.BoostUpSoundStop();

        Assert.False(Channel(1).isPlaying);
        Assert.Same(Sounds.boostSound, Channel(1).clip);
        Assert.True(Channel(0).isPlaying);
    }

    [Fact]
    public void Music_volume_follows_the_call_and_the_music_channel_loops()
    {
        Sounds.playMusic_Sound(Sounds.mmSound, 0.4f);
        Assert.Equal(0.4f, Channel(0).volume);
        Assert.True(Channel(0).loop);
        game.Advance(25); // longer than the tune
        Assert.True(Channel(0).isPlaying);

        Sounds.gp_Sound_Stop();
        Assert.False(Channel(0).isPlaying);
        Sounds.gp_Sound_Resume();
        Assert.True(Channel(0).isPlaying);

        Sounds.musicSilder = GameObject.WithTransform<RectTransform>("MusicSlider").AddComponent<Wreckyard.Engine.UI.Slider>();
        Sounds.volumeSilder = GameObject.WithTransform<RectTransform>("VolumeSlider").AddComponent<Wreckyard.Engine.UI.Slider>();
        Sounds.set_AudioListinerMusic(0.3f);
        Sounds.set_AudioListinerVolume(0.6f);
        // Each setter moves two things together: one the music channel's volume and its slider,
        // the other the listener's overall volume and its slider.
        Assert.Equal((0.3f, 0.3f), (Channel(0).volume, Sounds.musicSilder.value));
        Assert.Equal((0.6f, 0.6f), (AudioListener.volume, Sounds.volumeSilder.value));
    }

    [Fact]
    public void A_later_scene_keeps_the_first_manager_and_its_music()
    {
        // Kept before the reload, so that the check for the same object can tell the surviving
        // manager from the one the reloaded scene brings.
        var first = Sounds;
        first.playMusic_Sound(first.mmSound, 1f);
        game.Audio.Clear();
        game.LoadScene("MainMenu");
        game.Step(2);

        Assert.Same(first, SoundManager_Script._instance);
        Assert.Single(Object.FindObjectsOfType<SoundManager_Script>());
        Assert.True(first.Channel(0).isPlaying);
        Assert.Single(game.Audio.Played, SoundBank.MenuMusic); // the new menu's start, and nothing more from the copy
    }

    [Fact]
    public void The_switches_keep_silenced_sounds_from_starting_anywhere()
    {
        // Passing true switches sound off. Music has a switch of its own, so of the five starts
        // that follow only the menu music is recorded.
        Constant.SetSoundStatus(true);
        Sounds.buttonClickSound();
        Sounds.levelFail_Or_CompleteSound(Sounds.levelFail);
        Sounds.WhooshSound();
        // A plain source outside the manager shows that the switch also holds for sounds that do
        // not go through the manager's methods.
        var crash = new GameObject("Car").AddComponent<AudioSource>();
        crash.PlayOneShot(SoundBank.Get(SoundBank.CrashHeavy));
        Sounds.playMusic_Sound(Sounds.mmSound, 1f);
        Assert.Equal(new[] { SoundBank.MenuMusic }, game.Audio.Played);
        Assert.False(Channel(1).isPlaying);

        Constant.SetSoundStatus(false);
        Constant.SetMusicStatus(true);
        Sounds.playMusic_Sound(Sounds.gpSound, 1f);
        Sounds.buttonClickSound();
        // The record was not cleared in between, so it still begins with the earlier menu music;
        // the click is the only new entry and the refused gameplay music adds none.
        Assert.Equal(new[] { SoundBank.MenuMusic, SoundBank.ButtonClick }, game.Audio.Played);
        Assert.False(Channel(0).isPlaying, "a refused start still ends what the channel played");
    }

    [Fact]
    public void Switching_sound_off_stops_the_engines_and_the_crowd_but_not_the_music()
    {
        var engine = new GameObject("Engine").AddComponent<AudioSource>();
        engine.clip = SoundBank.Get(SoundBank.EngineLoop);
        engine.loop = true;
        engine.Play();
        Sounds.playMusic_Sound(Sounds.gpSound, 1f);

        Constant.SetSoundStatus(true); // the settings switch flipped during play
        // The sources are looked at one frame after the switch is flipped. The engine's source was
        // started directly, not by the manager, and has to stop all the same.
        game.Step();

        Assert.False(engine.isPlaying);
        Assert.True(Channel(0).isPlaying);

        Constant.SetMusicStatus(true);
        game.Step();
        Assert.False(Channel(0).isPlaying);
    }

    /// <summary>
    /// The rows with a null clip cover two silent outcomes: id 7 is recorded as current but starts
    /// nothing, while id 0 with sound off leaves both ids as they were.
    /// </summary>
    public static TheoryData<int, bool, int, string?> SoundIds => new()
    {
        // id, sound switched off, ids recorded afterwards (current), clip that starts
        { 0, false, 0, SoundBank.ButtonClick },
        { 1, false, 1, SoundBank.LevelComplete },
        { 2, false, 2, SoundBank.LevelFail },
        { 39, false, 39, SoundBank.LevelFailAlt },
        { 44, false, 44, SoundBank.TypingTick },
        { 7, false, 7, null },
        { 0, true, -1, null },
    };

    [Theory]
    [MemberData(nameof(SoundIds))]
    public void PlaySound_plays_by_id_and_only_while_sound_is_on(int id, bool soundOff, int current, string? clip)
    {
        var manager = IdManager();
        // Two different starting values make the shift visible: with sound on, the old current id
        // -1 moves to previous and the new id becomes current; with sound off, -1 and -5 both
        // stay.
        manager.mSoundCurrentID = -1;
        manager.mSoundPreviousID = -5;
        Constant.SetSoundStatus(soundOff);
        game.Audio.Clear();

        manager.PlaySound(id);
        Assert.Empty(game.Audio.Played); // it starts on the next frame
        game.Step();

        Assert.Equal(current, manager.mSoundCurrentID);
        Assert.Equal(soundOff ? -5 : -1, manager.mSoundPreviousID);
        Assert.Equal(clip is null ? Array.Empty<string>() : new[] { clip }, game.Audio.Played);
        if (clip is null) return;
        var start = game.Audio.Starts[0];
        // Only id 1 loops, and ids 0 and 44 play at half volume; id 39, for example, must give
        // (false, 1).
        Assert.Equal((id == 1, id is 0 or 44 ? 0.5f : 1f), (start.Loop, start.Volume));
    }

    [Fact]
    public void The_id_manager_music_and_status_keys()
    {
        var manager = IdManager();
        manager.MusicAudioSource.mute = true;
        manager.PlayMusic(5);
        Assert.Empty(game.Audio.Played);
        // Id 5 started nothing, whereas id 1 starts the gameplay music and leaves the source
        // unmuted, although it was muted above.
        manager.PlayMusic(1);
        Assert.Equal(new[] { SoundBank.GameplayMusic }, game.Audio.Played);
        Assert.False(manager.MusicAudioSource.mute);

        // The stop calls store 1 under the status keys and the start calls store 0; the music
        // started above plays on regardless.
        manager.StopMusic();
        manager.StopSound();
        Assert.Equal((1, 1), (PlayerPrefs.GetInt("MusicStatus"), PlayerPrefs.GetInt("SoundStatus")));
        Assert.True(manager.MusicAudioSource.isPlaying, "the status keys stop nothing");
        manager.StartMusic();
        manager.StartSound();
        Assert.Equal((0, 0), (PlayerPrefs.GetInt("MusicStatus"), PlayerPrefs.GetInt("SoundStatus")));
        Assert.False(Constant.GetMusicStatus() || Constant.GetSoundStatus(), "the menus' switches are other keys");
    }

    // The id-driven manager rides on the boot's sound manager, with its clips set there.
    private static SoundManager IdManager() => Sounds.GetComponent<SoundManager>()!;
}
