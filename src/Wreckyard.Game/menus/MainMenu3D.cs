using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// The showcase car behind the menu: it drives its round until it first hits something, then parks and,
/// a moment later, the camera's first target becomes the fixed extra view. Coming back through a level's
/// "next" skips the drive and starts parked.
/// </summary>
public class MainMenu3D : MonoBehaviour
{
    public const float ParkedEnginePitch = 0.35f, SwitchDelaySeconds = 3f;
    private static readonly WaitForSeconds switchWait = new(SwitchDelaySeconds);

    public GameObject? AnotherCar;
    /// <summary>The object tagged "Menu", looked up before the first frame.</summary>
    public GameObject? Menu;
    public bool isCollison;

    protected override void Start()
    {
        Menu = GameObject.FindWithTag("Menu");
        if (!Constant.Isnext) return;
        Park();
        FollowCamera()?.switchTarget();
        if (AnotherCar.Exists()) AnotherCar.SetActive(false);
        if (Menu.Exists() && Menu.GetComponentInChildren<Animator>(true) is { } animator) animator.enabled = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isCollison) return;
        isCollison = true;
        Park();
        StartCoroutine(SwitchLater());
    }

    private IEnumerator SwitchLater()
    {
        yield return switchWait;
        FollowCamera()?.switchTarget();
    }

    private void Park()
    {
        if (GetComponent<CarAIDriver>() is { } driver) driver.enabled = false;
        if (GetComponent<CarController>() is { } car) car.minEngineSoundPitch = ParkedEnginePitch;
    }

    private static SmoothFollowMainMenu? FollowCamera()
    {
        var camera = Camera.main;
        return camera.Exists() ? camera.GetComponent<SmoothFollowMainMenu>() : null;
    }
}

/// <summary>The menu's camera: follows one of several targets from behind and above, moving on every few seconds.</summary>
public class SmoothFollowMainMenu : MonoBehaviour
{
    public List<Transform?> target = new();
    public int targetIndex;
    public float distance = 20f;
    public float height = 12f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public float targetSwitchTime = 5f;
    public float switchTime;
    public Transform? extraTarget;

    /// <summary>The extra target takes the first place of the cycle for good.</summary>
    public void switchTarget()
    {
        if (target.Count > 0) target[0] = extraTarget;
    }

    protected override void Update()
    {
        if (target.Count == 0) return;
        switchTime += Time.deltaTime;
        if (switchTime >= targetSwitchTime)
        {
            switchTime = 0f;
            targetIndex = (targetIndex + 1) % target.Count;
        }
    }

    protected override void LateUpdate()
    {
        if (targetIndex >= target.Count) return;
        var followed = target[targetIndex];
        if (followed is null || !followed) return;
        float wantedYaw = followed.eulerAngles.y;
        float wantedHeight = followed.position.y + height;
        float yaw = Mathf.LerpAngle(transform.eulerAngles.y, wantedYaw, rotationDamping * Time.deltaTime);
        float h = Mathf.Lerp(transform.position.y, wantedHeight, heightDamping * Time.deltaTime);
        var position = followed.position - Quaternion.Euler(0f, yaw, 0f) * Vector3.forward * distance;
        position.y = h;
        transform.position = position;
        transform.LookAt(followed.position);
    }
}
