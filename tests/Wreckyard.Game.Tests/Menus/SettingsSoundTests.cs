/*
 * Drives the volume sliders of the settings screen in a harness game and checks what each one
 * reaches: the label text, the gain held per sound family and the listener's master volume. Two
 * games run one after the other on the same data folder, so the second can only know the volumes
 * through what the first stored. The first game also starts a level, which shows that a channel's
 * own volume and the family gain are separate values. Its last act is to store an unusable effects
 * value, which the second game has to replace with a default and log.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;
using Wreckyard.Testing;
using static Wreckyard.Game.Tests.Menus.MenuSteps;

namespace Wreckyard.Game.Tests.Menus;

/// <summary>The volume sliders of the real menu's settings.</summary>
public sealed class SettingsSoundTests
{
    /// <summary>
    /// Assigning the value stands in for dragging the handle. The settings screen must be open,
    /// because a missing slider ends in a null reference here.
    /// </summary>
    private static void Set(string slider, float value) => GameObject.Find(slider)!.GetComponent<Slider>()!.value = value;

    [Fact]
    public void The_sliders_set_the_family_gains_and_the_master_at_once_keep_them_past_a_level_start_and_a_restart()
    {
        // The random name keeps volumes stored by another run out of this one.
        string dir = Path.Combine(Path.GetTempPath(), "wy-volume-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = GameHarness.Start(new HarnessOptions { DataDirectory = dir }))
            {
                Open(game);
                game.Click("Settings");
                Set("MusicVolume", 0.25f);
                Set("EffectsVolume", 0.5f);
                Set("MasterVolume", 0.4f);
                Assert.Equal("25 %", TextOf("MusicVolumeValue"));
                Assert.Equal(0.25f, SoundMix.GetVolume(SoundFamily.Music));
                // One slider serves all families except music, so every other family must read
                // 0.5.
                Assert.All(Enum.GetValues<SoundFamily>().Where(f => f != SoundFamily.Music), f => Assert.Equal(0.5f, SoundMix.GetVolume(f)));
                Assert.Equal(0.4f, AudioListener.volume);
                // The steps beside a slider are buttons, so the keyboard (and a pad) reach them too.
                var keys = Object.FindObjectOfType<KeyboardNavigator>()!;
                keys.focused = GameObject.Find("MusicVolumeUp")!.GetComponent<Button>();
                game.KeyDown(KeyCode.Return);
                game.KeyUp(KeyCode.Return);
                // One press adds a tenth: 0.25 + 0.1 = 0.35, compared to four decimals because the
                // float sum need not be exact.
                Assert.Equal(0.35f, SoundMix.GetVolume(SoundFamily.Music), 4);
                game.Click("MusicVolumeDown");
                Assert.Equal(0.25f, SoundMix.GetVolume(SoundFamily.Music), 4);

                // A level start puts the music channel back to full: the slider's gain comes after it.
                game.StartLevel(mode: 0, level: 1);
                Assert.True(game.AdvanceUntil(() => GamePlayHud.gph is { } h && h.isActiveAndEnabled, maxSeconds: 30));
                game.Advance(1);
                Assert.Equal(1f, SoundManager_Script._instance!.Channel(SoundManager_Script.MusicChannel).volume);
                Assert.Equal(0.25f, SoundMix.GetVolume(SoundFamily.Music));
                // Written after the slider stored its value, so text now stands where the next
                // start expects a number.
                PlayerPrefs.SetString(SoundSettings.EffectsKey, "loud");
            }
            using (var game = GameHarness.Start(new HarnessOptions { DataDirectory = dir }))
            {
                Open(game);
                Assert.Equal(0.25f, SoundMix.GetVolume(SoundFamily.Music));
                Assert.Equal(0.4f, AudioListener.volume);
                // The 0.5 set earlier was overwritten by the text, so this family falls back to
                // full gain.
                Assert.Equal(1f, SoundMix.GetVolume(SoundFamily.Hits));
                Assert.Contains(game.Log, l => l.Contains(SoundSettings.EffectsKey) && l.Contains("default"));
                game.Click("Settings");
                Assert.Equal(0.25f, GameObject.Find("MusicVolume")!.GetComponent<Slider>()!.value);
                Assert.Equal("40 %", TextOf("MasterVolumeValue"));
            }
        }
        finally
        {
            // A folder that can't be deleted must not hide the result of the test.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
