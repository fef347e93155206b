using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Physics;

namespace Wreckyard.Game;

/// <summary>
/// A scene object that, while shown, falls under physics and plays its clips one after another (the second
/// one looping under the rest), and that goes back to where it started when it is hidden.
/// </summary>
public class OnDisablePosition : MonoBehaviour
{
    public Vector3 startPosition;
    public AudioClip?[] audioClips = Array.Empty<AudioClip?>();
    public AudioSource?[] audioSources = Array.Empty<AudioSource?>();

    protected override void OnEnable()
    {
        startPosition = transform.localPosition;
        audioSources = new AudioSource?[audioClips.Length];
        for (int i = 0; i < audioClips.Length; i++)
        {
            var source = gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.clip = audioClips[i];
            source.loop = i == 1;
            audioSources[i] = source;
        }
        if (audioSources.Length > 0) StartCoroutine(PlayInTurn());
        var body = GetComponent<Rigidbody>();
        if (body.Exists()) body.isKinematic = false;
    }

    private IEnumerator PlayInTurn()
    {
        for (int i = 0; i < audioSources.Length; i++)
        {
            var source = audioSources[i];
            if (source.Exists()) source.Play();
            if (i + 1 < audioSources.Length)
                yield return new WaitForSecondsRealtime(audioClips[i] is { } clip ? clip.length : 0f);
        }
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        transform.localPosition = startPosition;
        for (int i = 0; i < audioSources.Length; i++)
            if (audioSources[i]) Object.Destroy(audioSources[i]!);
        audioSources = Array.Empty<AudioSource?>();
    }
}
