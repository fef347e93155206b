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
    public AudioClip levelSuccessSound;
    public AudioClip levelFailSound;
    public AudioClip levelFail2Sound;
    public AudioClip buttonClickSound;
    public AudioClip TypingSound;
    public AudioClip menuMusic;
    public AudioClip gamePlayMusic;

    public AudioSource SoundAudioSource;
    public AudioSource MusicAudioSource;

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
    public IEnumerator PlaySoundWithDelay(AudioSource Sound, AudioClip pSound, float pDelay, bool pLooped, float pPitch)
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
        PlayerPrefs.SetInt("MusicStatus", 1);
        PlayerPrefs.Save();
    }

    public void StopSound()
    {
        PlayerPrefs.SetInt("SoundStatus", 1);
        PlayerPrefs.Save();
    }

    public void StartMusic()
    {
        MusicAudioSource.Play();
        PlayerPrefs.SetInt("MusicStatus", 0);
        PlayerPrefs.Save();
    }

    public void StartSound()
    {
        PlayerPrefs.SetInt("SoundStatus", 0);
        PlayerPrefs.Save();
    }

    public void changeVolume()
    {
        PlayerPrefs.Save();
    }
}
