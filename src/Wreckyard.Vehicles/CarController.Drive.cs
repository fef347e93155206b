/*
 * Runs the car's physics step: turns the driver's inputs into engine, brake, suspension, tyre and
 * air forces on the rigid body. Drive settles direction, throttle and engine speed first, then
 * casts the wheels in one pass and solves the tyres in a second, because a tyre's share of the
 * car's mass needs the summed load. The two passes communicate through the fields of Wheel, which
 * CastWheel fills and ApplyTyre and LayMark read. Engine speed, traction scale, tread speeds and
 * skid marks carry over from step to step. Speeds named in km/h are compared with speed;
 * forwardSpeed and treadSpeed are in m/s.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;

namespace Wreckyard.Vehicles;

public partial class CarController
{
    /// <summary>Turns the engine's torque at the wheels into force at the contact patch (a final drive of sorts).</summary>
    public const float DriveScale = 0.55f;
    /// <summary>Below this speed (km/h) a car counts as standing still for the switch into reverse.</summary>
    public const float StandstillSpeed = 3f;
    /// <summary>Yaw inertia per kilogram of a car-sized box, m², used by the stability helper.</summary>
    private const float YawInertiaPerKg = 1.6f;

    /// <summary>
    /// Share of the throttle let through to the driven wheels, 0.35 to 1. It is updated at the end
    /// of a step and so acts on the next one.
    /// </summary>
    private float tractionScale = 1f;

    /// <summary>The effective inputs of the step, after canControl and direction are applied.</summary>
    public float throttle { get; private set; }
    public float brake { get; private set; }

    /// <summary>
    /// Called from FixedUpdate before the game's own step. With no body or a dt of zero or less it
    /// returns before touching any state, which also keeps the divisions by dt further down valid.
    /// </summary>
    private void Drive(float dt)
    {
        if (rigid is null || dt <= 0f) return;
        var b = VehicleSettings.behavior;
        // Handed over in every step, so a gearShiftTime or maxspeed changed while driving reaches
        // the gearbox.
        gearbox.shiftTime = gearShiftTime;
        gearbox.Build(maxspeed);

        var t = transform;
        var up = t.up;
        var forward = t.forward;
        var velocity = rigid.velocity;
        // Full speed in km/h, sideways and vertical motion included; forwardSpeed is signed and
        // goes negative when the car rolls backwards.
        speed = velocity.magnitude * 3.6f;
        float forwardSpeed = Vector3.Dot(velocity, forward);

        // These stay 0 without control, so the car gets neither drive nor brake and rolls on with
        // its wheels straight.
        float gas = 0f, brakePedal = 0f, hand = 0f, steer = 0f;
        if (canControl)
        {
            gas = Math.Clamp(gasInput, 0f, 1f);
            brakePedal = Math.Clamp(brakeInput, 0f, 1f);
            hand = Math.Clamp(handbrakeInput, 0f, 1f);
            steer = Math.Clamp(steerInput, -1f, 1f);
            // Runs before the pedals are assigned below, so a change of direction takes effect in
            // the same step.
            if (!AIController) UpdateHumanDirection(gas, brakePedal);
        }
        // Anything but -1 becomes 1: direction is multiplied into the wheel torque, so another
        // value would scale the engine's force.
        if (direction != -1) direction = 1;
        // In reverse the pedals swap roles: brake input 1 and gas 0 give throttle 1 and brake 0,
        // and the sign comes later from direction.
        throttle = direction == 1 ? gas : brakePedal;
        brake = direction == 1 ? brakePedal : gas;

        // A kinematic body gets no forces. Speed, direction, throttle and brake are already
        // updated here, while the wheels and the gearbox keep their last state.
        if (rigid.isKinematic)
        {
            groundedWheels = 0;
            return;
        }

        // Gearbox and engine speed.
        gearbox.Step(direction == 1 ? MathF.Max(forwardSpeed, 0f) * 3.6f : 0f, dt);
        // Mean tread speed of the driven wheels on the ground, in m/s and without sign, so
        // reversing raises the revs too. With none on the ground the throttle alone sets the revs.
        float drivenTread = 0f;
        int driven = 0, drivenGrounded = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (!wheels[i].canPower) continue;
            driven++;
            if (!wheels[i].isGrounded) continue;
            drivenGrounded++;
            drivenTread += MathF.Abs(wheels[i].treadSpeed);
        }
        if (drivenGrounded > 0) drivenTread /= drivenGrounded;
        float fraction = drivenGrounded > 0
            ? (direction == 1 ? gearbox.GearFraction(drivenTread * 3.6f) : Math.Clamp(drivenTread * 3.6f / MathF.Max(1f, maxReverseSpeed), 0f, 1f))
            : throttle;
        float targetRPM = Mathf.Lerp(minEngineRPM, maxEngineRPM, fraction);
        // Closes a fixed share of the gap per unit of time whatever the step length: at dt 0.02, 1
        // - e^-0.24, about 21 % a step.
        engineRPM = Mathf.Lerp(engineRPM, targetRPM, 1f - MathF.Exp(-12f * dt));

        // Engine force, faded out over the last 1 % before the speed limit.
        float limit = direction == 1 ? maxspeed : maxReverseSpeed;
        // The limit applies only to motion in the driven direction, so a car rolling backwards in
        // a forward gear keeps its full pull. At a limit of 180 the pull falls from 1 at 178.2
        // km/h to 0 at 180; at 40 the 0.5 floor makes the fade 39.5 to 40.
        bool towardLimit = direction == 1 ? forwardSpeed >= 0f : forwardSpeed <= 0f;
        float governor = towardLimit ? Math.Clamp((limit - speed) / MathF.Max(0.5f, limit * 0.01f), 0f, 1f) : 1f;
        float curve = engineTorqueCurve.Evaluate(maxEngineRPM > 0f ? engineRPM / maxEngineRPM : 0f);
        float ratio = direction == 1 ? gearbox.ratio : gearbox.gearRatio[0];
        float pull = changingGear ? 0f : throttle * tractionScale * governor;
        float wheelTorque = engineTorque * curve * ratio * DriveScale * pull * direction;
        // Split over the driven wheels including those in the air, so a lifted wheel's share is
        // lost and does not pass to the others.
        float perDriven = driven > 0 ? wheelTorque / driven : 0f;

        // Steering: the lock narrows with speed.
        float lockAngle = Mathf.Lerp(maxSteerAngle, highSpeedSteerAngle, highSpeedSteerAngleAtSpeed > 0f ? speed / highSpeedSteerAngleAtSpeed : 0f);
        float steerAngle = steer * lockAngle;

        // Suspension.
        int grounded = 0;
        float totalLoad = 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            w.steerAngle = w.canSteer ? steerAngle : 0f;
            // Torque over radius gives force at the tread; the 0.05 floor keeps a tiny or zero
            // radius from blowing it up. Brake torque is per wheel, not divided among them.
            w.driveForce = w.canPower ? perDriven / MathF.Max(0.05f, w.radius) : 0f;
            w.brakeForce = w.canBrake ? brakeTorque * brake / MathF.Max(0.05f, w.radius) : 0f;
            w.handbrake = w.canHandbrake && hand > 0.1f;
            CastWheel(w, up);
            if (w.isGrounded) { grounded++; totalLoad += w.load; }
        }
        groundedWheels = grounded;
        // Needs both wheels of an axle cast already. It pushes the body only; the loads the tyres
        // use below stay as the springs left them.
        ApplyAntiRoll(FrontLeftWheel, FrontRightWheel, antiRollFront * b.antiRollMultiplier, up);
        ApplyAntiRoll(RearLeftWheel, RearRightWheel, antiRollRear * b.antiRollMultiplier, up);

        // Tyres.
        bool spinning = false;
        var com = rigid.worldCenterOfMass;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (!w.isGrounded)
            {
                w.forwardSlip = w.sidewaysSlip = 0f;
                w.hit.forwardSlip = w.hit.sidewaysSlip = 0f;
                // A wheel in the air spins up under power and slows by itself otherwise.
                float free = w.canPower && throttle > 0f ? direction * throttle * maxspeed / 3.6f : w.treadSpeed * MathF.Max(0f, 1f - dt);
                w.treadSpeed = Mathf.Lerp(w.treadSpeed, free, 1f - MathF.Exp(-3f * dt));
                w.rpm = w.treadSpeed / (2f * MathF.PI * w.radius) * 60f;
                w.lastSkidmark = -1;
                continue;
            }
            ApplyTyre(w, b, up, com, totalLoad, dt);
            if (w.canPower && w.forwardSlip > w.forwardFriction.extremumSlip * 1.3f && throttle > 0f) spinning = true;
            LayMark(w);
        }
        // At dt 0.02 a spin takes 0.08 off per step, reaching the 0.35 floor from 1 in nine steps;
        // recovery is half as fast, which keeps the wheels from breaking loose again at once.
        tractionScale = b.tractionHelper && spinning
            ? MathF.Max(0.35f, tractionScale - 4f * dt)
            : MathF.Min(1f, tractionScale + 2f * dt);

        // Air.
        float v2 = velocity.sqrMagnitude;
        if (v2 > 0f)
        {
            // Velocity times its own length gives a force that grows with the square of speed: at
            // 50 m/s and the default 0.35, 875 N.
            rigid.AddForce(-velocity * (MathF.Sqrt(v2) * airDrag), ForceMode.Force);
            if (grounded > 0) rigid.AddForce(-up * (downForce * v2), ForceMode.Force);
        }
        if (grounded >= 2) ApplyHelpers(b, up, velocity, forwardSpeed, steerAngle, hand > 0.1f);
    }

    /// <summary>
    /// Only the way into reverse waits for a standstill. Holding the brake from speed stops the car
    /// and, below 3 km/h, starts backing it up; gas above 0.1 selects forward at any speed.
    /// </summary>
    private void UpdateHumanDirection(float gas, float brakePedal)
    {
        if (direction == 1)
        {
            if (brakePedal > 0.1f && gas < 0.1f && speed < StandstillSpeed) direction = -1;
        }
        else if (gas > 0.1f) direction = 1;
    }

    /// <summary>
    /// Casts from the wheel's mount along the car's own down, then stores contact, load and ground
    /// for the tyre pass and pushes the body up. A miss clears the same fields, so no load or
    /// surface from an earlier step lingers.
    /// </summary>
    private void CastWheel(Wheel w, Vector3 up)
    {
        var mount = w.transform.position;
        float reach = w.suspensionDistance + w.radius;
        if (!Physics.Raycast(mount, -up, out var hit, reach, wheelRayMask, rigid, QueryTriggerInteraction.Ignore))
        {
            w.isGrounded = false;
            w.load = 0f;
            w.compression = 0f;
            w.hitDistance = reach;
            w.hit = default;
            w.groundMaterial = null;
            w.groundMaterialIndex = -1;
            return;
        }
        float travel = MathF.Max(0.001f, w.suspensionDistance);
        float length = hit.distance - w.radius;
        // How far the spring is pressed in. With travel 0.3, radius 0.35 and a hit at 0.5 the
        // strut is 0.15 long, the squeeze 0.15 and the compression 0.5.
        float squeeze = w.suspensionDistance - length;
        var pointVelocity = rigid.GetPointVelocity(mount);
        var ground = hit.rigidbody;
        // Measured against the ground's own motion, so riding a moving body does not work the
        // damper.
        if (ground is not null && ground) pointVelocity -= ground.GetPointVelocity(hit.point);
        float closing = -Vector3.Dot(pointVelocity, up);
        float force = w.spring * squeeze + w.damper * closing;
        // Past the end of its travel the spring meets a stiff bump stop instead of letting the body sink through.
        if (squeeze > travel) force += w.spring * 6f * (squeeze - travel);
        w.isGrounded = true;
        w.hitDistance = hit.distance;
        // A fast rebound can make the damper outweigh the spring; clamping at 0 means the ground
        // never pulls the car down. Such a wheel still counts as grounded.
        w.load = MathF.Max(0f, force);
        w.compression = Math.Clamp(squeeze / travel, 0f, 1f);
        w.hit.point = hit.point;
        w.hit.normal = hit.normal;
        w.hit.collider = hit.collider;
        w.hit.force = w.load;
        var material = hit.collider is not null ? hit.collider.sharedMaterial : null;
        w.groundMaterial = material;
        w.groundMaterialIndex = GroundMaterials.IndexOf(material);
        if (w.load > 0f)
        {
            rigid.AddForceAtPosition(up * w.load, mount, ForceMode.Force);
            if (ground is not null && ground && !ground.isKinematic) ground.AddForceAtPosition(-up * w.load, hit.point, ForceMode.Force);
        }
    }

    /// <summary>
    /// Pushes the more compressed side up and the other down. Compressions of 0.8 left and 0.3
    /// right at stiffness 6000 give 3000 N up at the left and down at the right. A wheel in the air
    /// counts as compression 0 and receives no force itself.
    /// </summary>
    private void ApplyAntiRoll(Wheel? left, Wheel? right, float stiffness, Vector3 up)
    {
        if (left is null || right is null || stiffness <= 0f) return;
        float diff = (left.compression - right.compression) * stiffness;
        if (diff == 0f) return;
        // The more compressed side is pushed up less and the other held down: the bar resists roll.
        if (left.isGrounded) rigid.AddForceAtPosition(up * diff, left.transform.position, ForceMode.Force);
        if (right.isGrounded) rigid.AddForceAtPosition(-up * diff, right.transform.position, ForceMode.Force);
    }

    /// <summary>
    /// Needs this step's CastWheel result and the load summed over the wheels. It solves grip in
    /// the contact plane, stores slip and tread speed on the wheel for marks, particles and the
    /// next step's engine speed, and pushes the body.
    /// </summary>
    private void ApplyTyre(Wheel w, DrivingBehavior b, Vector3 up, Vector3 com, float totalLoad, float dt)
    {
        var n = w.hit.normal;
        var heading = transform.rotation * (Quaternion.Euler(0f, w.steerAngle, 0f) * Vector3.forward);
        var along = Vector3.ProjectOnPlane(heading, n);
        // A heading almost parallel to the surface normal leaves nothing to normalize, so the
        // car's own forward stands in.
        if (along.sqrMagnitude < 1e-6f) along = Vector3.ProjectOnPlane(transform.forward, n);
        along = along.normalized;
        var across = Vector3.Cross(n, along);
        var point = w.hit.point;
        var pointVelocity = rigid.GetPointVelocity(point);
        var groundBody = w.hit.collider?.attachedRigidbody;
        if (groundBody is not null && groundBody) pointVelocity -= groundBody.GetPointVelocity(point);

        var ground = w.groundMaterialIndex >= 0 ? GroundMaterials.frictions[w.groundMaterialIndex] : GroundMaterials.For(null);
        var forwardCurve = w.forwardFriction;
        var sidewaysCurve = w.sidewaysFriction;
        forwardCurve.stiffness *= b.forwardGrip * (ground?.forwardStiffness ?? 1f);
        sidewaysCurve.stiffness *= b.sidewaysGrip * (ground?.sidewaysStiffness ?? 1f);

        var input = new TyreInput
        {
            load = w.load,
            forwardSpeed = Vector3.Dot(pointVelocity, along),
            sidewaysSpeed = Vector3.Dot(pointVelocity, across),
            massShare = totalLoad > 0f ? rigid.mass * (w.load / totalLoad) : 0f,
            dt = dt,
            driveForce = w.driveForce,
            brakeForce = w.brakeForce,
            handbrake = w.handbrake,
            antiLock = b.antiLockBrakes,
            handbrakeSidewaysGrip = b.handbrakeSidewaysGrip,
            forwardFriction = forwardCurve,
            sidewaysFriction = sidewaysCurve,
        };
        TyreModel.Solve(input, out var output);
        // Rolling drag opposes the motion up to rollingDrag times the load. The other term shrinks
        // with speed, so the drag fades out as the wheel stops rather than switching sign at full
        // strength.
        float drag = ground is not null && ground.rollingDrag > 0f
            ? Math.Clamp(-input.forwardSpeed * input.massShare / dt * TyreModel.StepResponse, -ground.rollingDrag * w.load, ground.rollingDrag * w.load)
            : 0f;
        var force = along * (output.forwardForce + drag) + across * output.sidewaysForce;

        w.forwardSlip = w.hit.forwardSlip = output.forwardSlip;
        w.sidewaysSlip = w.hit.sidewaysSlip = output.sidewaysSlip;
        w.hit.forwardDir = along;
        w.hit.sidewaysDir = across;
        w.treadSpeed = output.treadSpeed;
        w.rpm = output.treadSpeed / (2f * MathF.PI * MathF.Max(0.05f, w.radius)) * 60f;

        // Pushing nearer the centre of mass's height than the road trades body roll for stability.
        var at = point + up * (Vector3.Dot(com - point, up) * b.tyreForceHeight);
        w.forcePoint = at;
        rigid.AddForceAtPosition(force, at, ForceMode.Force);
        if (groundBody is not null && groundBody && !groundBody.isKinematic) groundBody.AddForceAtPosition(-force, point, ForceMode.Force);
    }

    /// <summary>
    /// Passes the wheel's previous mark along so marks can be chained; -1 breaks the chain when the
    /// wheel stops slipping or the surface takes no marks.
    /// </summary>
    private void LayMark(Wheel w)
    {
        var marks = SkidMarks.instance;
        var ground = w.groundMaterialIndex >= 0 ? GroundMaterials.frictions[w.groundMaterialIndex] : null;
        if (marks is null || !marks || ground is null || !ground.skidmark || !ground.IsSlipping(w.forwardSlip, w.sidewaysSlip))
        {
            w.lastSkidmark = -1;
            return;
        }
        float s = MathF.Max(0.01f, ground.slip);
        // Sideways slip reaches full strength at four times the surface's slip value, forward slip
        // at eight; the stronger counts. For a value of 0.25, slips of 0.5 give 0.5 and 0.25.
        float intensity = Math.Clamp(MathF.Max(w.sidewaysSlip / (4f * s), w.forwardSlip / (8f * s)), 0.2f, 1f);
        w.lastSkidmark = marks.AddSkidMark(w.hit.point, w.hit.normal, intensity, w.lastSkidmark, ground.markWidth, ground.markColor ?? marks.markColor);
    }

    private void ApplyHelpers(DrivingBehavior b, Vector3 up, Vector3 velocity, float forwardSpeed, float steerAngle, bool handbrake)
    {
        float mass = rigid.mass;
        if (b.steeringHelper > 0f && speed > 5f)
        {
            var right = transform.right;
            float lateral = Vector3.Dot(velocity, right);
            float k = b.steeringHelper * (handbrake ? 0.2f : 1f);
            // Scaled by mass, so the deceleration is the same for light and heavy cars: 2 m/s of
            // sideways drift at a helper of 0.5 gives 1 m/s², or 0.2 with the handbrake on.
            rigid.AddForce(-right * (lateral * mass * k), ForceMode.Force);
        }
        if (b.angularDragHelper > 0f || b.maxAngularVelocity > 0f)
        {
            // Damp the yaw the steering does not ask for: the car turns as steered but does not spin.
            float wheelbase = WheelbaseLength();
            // Yaw rate of a car following its front wheels: 10 m/s, 10 degrees and a wheelbase of
            // 2.5 m give about 0.71 rad/s. Without a usable wheelbase the whole yaw counts as
            // excess.
            float wanted = wheelbase > 0.1f ? forwardSpeed * MathF.Tan(steerAngle * Mathf.Deg2Rad) / wheelbase : 0f;
            float yaw = Vector3.Dot(rigid.angularVelocity, up);
            float excess = yaw - wanted;
            // Above the cap the excess takes the yaw's own sign, so the torque slows the turn even
            // when the steering asks for more: yaw 3, wanted 3.5 and cap 2 give 1, not -0.5.
            if (b.maxAngularVelocity > 0f && MathF.Abs(yaw) > b.maxAngularVelocity)
                excess = MathF.Max(MathF.Abs(excess), MathF.Abs(yaw) - b.maxAngularVelocity) * MathF.Sign(yaw);
            float gain = b.angularDragHelper * (handbrake ? 0.3f : 1f) * 8f;
            rigid.AddTorque(-up * (excess * mass * YawInertiaPerKg * gain), ForceMode.Force);
        }
    }

    /// <summary>
    /// Negative until first measured.
    /// </summary>
    private float wheelbase = -1f;

    /// <summary>
    /// Distance between the left wheels along the car's own length, measured once and kept; wheels
    /// moved or assigned later do not change it. A missing wheel stores 0.
    /// </summary>
    private float WheelbaseLength()
    {
        if (wheelbase >= 0f) return wheelbase;
        if (FrontLeftWheel is null || RearLeftWheel is null) return wheelbase = 0f;
        var t = transform;
        return wheelbase = MathF.Abs(t.InverseTransformPoint(FrontLeftWheel.transform.position).z - t.InverseTransformPoint(RearLeftWheel.transform.position).z);
    }
}
