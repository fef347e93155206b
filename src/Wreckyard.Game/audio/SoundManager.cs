using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

/// <summary>
/// A sound manager driven by numeric ids, for controls in the scenes. Only its <see cref="PlaySound"/>
/// looks at the sound switch itself; the switches silence its sources like any other in any case.
/// </summary>
public class SoundManager : MonoBehaviour
{
    /// <summary>The manager's own stored switches, which the rest of the game does not read.</summary>
    public const string MusicStatusKey = "MusicStatus", SoundStatusKey = "SoundStatus";

#pragma warning disable CS8618 // set by the scene's builder (or at the first use) before anything reads it
    public AudioClip levelSuccessSound;
    public AudioClip levelFailSound;
    public AudioClip levelFail2Sound;
    public AudioClip buttonClickSound;
    public AudioClip TypingSound;
    public AudioClip menuMusic;
    public AudioClip gamePlayMusic;

    public AudioSource SoundAudioSource;
    public AudioSource MusicAudioSource;
#pragma warning restore CS8618

    public const int ClickSoundId = 0, SuccessSoundId = 1, FailSoundId = 2, Fail2SoundId = 39, TypingSoundId = 44;

    public int mSoundPreviousID;
    public int mSoundCurrentID;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        PlayerPrefs.Save();
    }

    public void PlaySound(int pSoundID)
    {
        if (Constant.GetSoundStatus()) return;
        mSoundPreviousID = mSoundCurrentID;
        mSoundCurrentID = pSoundID;
        switch (pSoundID)
        {
            case ClickSoundId: StartCoroutine(PlaySoundWithDelay(SoundAudioSource, buttonClickSound, 0f, false, 0.5f)); break;
            case SuccessSoundId: StartCoroutine(PlaySoundWithDelay(SoundAudioSource, levelSuccessSound, 0f, true, 1f)); break;
            case FailSoundId: StartCoroutine(PlaySoundWithDelay(SoundAudioSource, levelFailSound, 0f, false, 1f)); break;
            case Fail2SoundId: StartCoroutine(PlaySoundWithDelay(SoundAudioSource, levelFail2Sound, 0f, false, 1f)); break;
            case TypingSoundId: StartCoroutine(PlaySoundWithDelay(SoundAudioSource, TypingSound, 0f, false, 0.5f)); break;
        }
    }

    /// <summary>Waits in game time (a zero delay still waits a frame), then plays on the source's object.</summary>
#pragma warning disable IDE1006 // the name the rest of the game knows it by
    public IEnumerator PlaySoundWithDelay(AudioSource Sound, AudioClip pSound, float pDelay, bool pLooped, float pPitch)
#pragma warning restore IDE1006
    {
        yield return new WaitForSeconds(pDelay);
        var source = Sound.gameObject.GetComponent<AudioSource>()!;
        source.clip = pSound;
        source.loop = pLooped;
        // The last argument sets the loudness; the name is what the controls in the scenes bind to.
        source.volume = pPitch;
        source.Play();
    }

    public void PlayMusic(int pMusicID)
    {
        if (pMusicID != 0 && pMusicID != 1) return;
        MusicAudioSource.mute = false;
        MusicAudioSource.volume = 1f;
        MusicAudioSource.clip = pMusicID == 0 ? menuMusic : gamePlayMusic;
        MusicAudioSource.Play();
    }

    public void StopMusic()
    {
        PlayerPrefs.SetInt(MusicStatusKey, 1);
        PlayerPrefs.Save();
    }

    public void StopSound()
    {
        PlayerPrefs.SetInt(SoundStatusKey, 1);
        PlayerPrefs.Save();
    }

    public void StartMusic()
    {
        MusicAudioSource.Play();
        PlayerPrefs.SetInt(MusicStatusKey, 0);
        PlayerPrefs.Save();
    }

    public void StartSound()
    {
        PlayerPrefs.SetInt(SoundStatusKey, 0);
        PlayerPrefs.Save();
    }

    public void changeVolume()
    {
        PlayerPrefs.Save();
    }
}
