using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

// The start countdown of the death race, the stunt race and free style: nine real seconds of "ready",
// three numbers and "go" while the start cameras swing round the car, then the objective dialog.
public partial class GamePlayHud
{
    public Image? readyRaceImage;
    /// <summary>Ready, 3, 2, 1 / go: the four pictures of the countdown.</summary>
    public List<Sprite?> readyRaceSprite = new();
    /// <summary>The four countdown beeps.</summary>
    public List<AudioSource?> countdown = new();
    public GameObject? raceSound;
    /// <summary>The three start cameras (the level task's in the death race).</summary>
    public List<GameObject?> startCam = new();

    /// <summary>Where the stunt race's start cameras stand, in world axes from the player's car.</summary>
    public static readonly Vector3[] StartCamOffsets = { new(-7f, 2.25f, 0f), new(7f, 2.25f, 0f), new(7f, 3f, -6f) };

    private static readonly WaitForSecondsRealtime countdownWait2 = new(2f), countdownWait1 = new(1f);

    private void StartCountdown() => StartCoroutine(Countdown());

    private IEnumerator Countdown()
    {
        if (readyRaceImage.Exists()) readyRaceImage.gameObject.SetActive(true);
        yield return countdownWait2;

        Beep(0);
        SetShown(StartCamAt(0), true);
        SetShown(raceSound, true);
        ShowReadySprite(0);
        yield return countdownWait2;

        Beep(1);
        ShowReadySprite(1);
        SetShown(StartCamAt(1), true);
        SetShown(StartCamAt(0), false);
        yield return countdownWait2;

        Beep(2);
        ShowReadySprite(2);
        SetShown(StartCamAt(2), true);
        SetShown(StartCamAt(1), false);
        yield return countdownWait2;

        Beep(3);
        ShowReadySprite(3);
        yield return countdownWait1;

        SetShown(raceSound, false);
        SetShown(StartCamAt(2), false);
        ShowObjectiveDialog();
        if (readyRaceImage.Exists()) readyRaceImage.gameObject.SetActive(false);
    }

    private GameObject? StartCamAt(int i) => i < startCam.Count ? startCam[i] : null;

    private void Beep(int i)
    {
        var source = i < countdown.Count ? countdown[i] : null;
        if (source.Exists()) source.Play();
    }

    private void ShowReadySprite(int i)
    {
        if (!readyRaceImage || i >= readyRaceSprite.Count) return;
        readyRaceImage!.sprite = readyRaceSprite[i];
        readyRaceImage.SetNativeSize();
    }

    /// <summary>The stunt race puts its start cameras around the player's car, each looking at it.</summary>
    private void PlaceStartCameras()
    {
        var car = GameObject.FindWithTag("Player");
        if (!car.Exists()) return;
        var centre = car.transform.position;
        for (int i = 0; i < StartCamOffsets.Length; i++)
        {
            var cam = StartCamAt(i);
            if (!cam.Exists()) continue;
            cam.transform.position = centre + StartCamOffsets[i];
            cam.transform.LookAt(centre);
        }
    }
}
