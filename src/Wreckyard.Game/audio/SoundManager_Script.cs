using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// The one sound manager of the run: music and interface sounds on four channels, one child object each
/// (0 music, 1 effects, 2 result jingles, 3 whoosh). A channel plays one clip at a time, so a new sound
/// cuts off what played on the same channel and leaves the others alone.
/// </summary>
public class SoundManager_Script : MonoBehaviour
{
    public const int MusicChannel = 0, EffectsChannel = 1, ResultChannel = 2, WhooshChannel = 3;

    public static SoundManager_Script? _instance;

    /// <summary>Show the master and the music volume, where a scene has such sliders.</summary>
    public Slider? volumeSilder;
    public Slider? musicSilder;

#pragma warning disable CS8618 // set by the scene's builder (or at the first use) before anything reads it
    public AudioClip mmSound;
    public AudioClip gpSound;
    public AudioClip buttonClick;
    public AudioClip levelFail;
    public AudioClip levelComplete;
    public AudioClip coins;
    public AudioClip powersound;
    public AudioClip levelunlockedSound;
    public AudioClip whooshClip;
    public AudioClip boostSound;
#pragma warning restore CS8618

    protected override void Awake()
    {
        if (_instance == null)
        {
            _instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else
        {
            Destroy(gameObject);
        }
    }

    /// <summary>The audio source of a channel.</summary>
    public AudioSource Channel(int index) => transform.GetChild(index).GetComponent<AudioSource>()!;

    // Playing sets the channel's clip and starts it from the top; loop and volume stay as the channel has them.
    private void Play(int channel, AudioClip clip)
    {
        var source = Channel(channel);
        source.clip = clip;
        source.Play();
    }

    public void playMusic_Sound(AudioClip temp, float volume)
    {
        var source = Channel(MusicChannel);
        source.clip = temp;
        source.Play();
        source.volume = volume;
    }

    public void gp_Sound_Stop() => Channel(MusicChannel).Stop();

    public void gp_Sound_Resume() => Channel(MusicChannel).Play();

    public void set_AudioListinerMusic(float temp)
    {
        Channel(MusicChannel).volume = temp;
        if (musicSilder != null) musicSilder.value = temp;
    }

    public void set_AudioListinerVolume(float temp)
    {
        AudioListener.volume = temp;
        if (volumeSilder != null) volumeSilder.value = temp;
    }

    public void buttonClickSound() => Play(EffectsChannel, buttonClick);

    public void CoinAddupSound() => Play(EffectsChannel, coins);

    public void PowerUpSound() => Play(EffectsChannel, powersound);

    public void BoostUpSound() => Play(EffectsChannel, boostSound);

    /// <summary>Ends whatever the effects channel plays, the boost or anything that replaced it.</summary>
    public void BoostUpSoundStop()
    {
        var source = Channel(EffectsChannel);
        source.clip = boostSound;
        source.Stop();
    }

    public void UnlockedSound() => Play(EffectsChannel, levelunlockedSound);

    public void levelFail_Or_CompleteSound(AudioClip temp) => Play(ResultChannel, temp);

    public void Stop_levelFail_Or_CompleteSound() => Channel(ResultChannel).Stop();

    public void WhooshSound() => Play(WhooshChannel, whooshClip);

    [StaticReset]
    private static void ResetStatics() => _instance = null;
}
