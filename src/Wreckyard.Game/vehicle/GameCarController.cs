using Wreckyard.Engine;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>
/// The game's car: the package's car controller with the game's rules on top, on every drivable car of a
/// level. It carries the contact rule (damage between cars, see the Contacts file), the stunt tracking of
/// free style (the Stunts file), its own righting and slip-particle rules (the Wheels file), the HUD's
/// marker on every enabling, and hands the player's car to the driving buttons when it starts.
/// </summary>
public partial class GameCarController : CarController
{
    protected override void OnGameEnable()
    {
        var hud = GamePlayHud.gph;
        if (!hud.Exists() || hud.indicatorPrefab is not { } marker) return;
        // One more on every enabling: an opponent switched off and on again carries two.
        var copy = Object.Instantiate(marker, transform);
        copy.transform.localPosition = Vector3.zero;
        copy.transform.localRotation = Quaternion.identity;
    }

    protected override void OnGameStart()
    {
        if (!canControl || !CompareTag("Player")) return;
        if (VehicleSettings.controllerType != ControllerType.Mobile) return;
        if (SceneManager.GetActiveScene().name != Constant.GameplayScreen) return;
        var buttons = Object.FindObjectOfType<DrivingButtons>();
        if (buttons.Exists()) buttons.GetVehicles();
    }

    protected override void OnGameUpdate()
    {
        // The package has posed the wheels and run the righting rule (CheckOverturned) by now.
        if (Constant.isFreeStyleMode) CarJump();
    }
}
