using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Physics;
using Wreckyard.Engine.Rendering;
using Wreckyard.Vehicles;

namespace Wreckyard.Game;

/// <summary>The undamaged vertex positions of one body mesh.</summary>
public struct originalMeshVerts
{
    public Vector3[] meshVerts;
}

/// <summary>
/// Dents an opponent's body where it is struck, and makes the cars it tangles with the player light for a
/// moment so they fly apart: an ordinary opponent rammed hard by the player, or the player's car (and
/// "capsule" bodies) when the truck opponent hits it. Can also ease its dents back out.
/// </summary>
public class EnemyDamage : MonoBehaviour
{
    public bool useDamage;
    /// <summary>The meshes to dent; left empty, every mesh of the car not under a wheel nor on the health bar.</summary>
    public MeshFilter?[] deformableMeshFilters = Array.Empty<MeshFilter?>();
    public Transform? FrontLeftWheelTransform, FrontRightWheelTransform, RearLeftWheelTransform, RearRightWheelTransform;

    /// <summary>A vertex this close to its undamaged place counts as repaired.</summary>
    public float minimumVertDistanceForDamagedMesh = 0.002f;
    public float minimumCollisionForce = 5f;
    /// <summary>The current impact's dent, in the car's local space.</summary>
    public Vector3 localVector;
    public float damageMultiplier = 1f;
    public float damageRadius = 0.5f;
    public float randomizeVertices = 1f;
    /// <summary>How far any vertex may move from its undamaged place; 0 or less: no limit.</summary>
    public float maximumDamage = 0.5f;
    public Quaternion rot = Quaternion.identity;
    public originalMeshVerts[]? originalMeshData;
    /// <summary>No repair work pending.</summary>
    public bool sleep = true;
    public bool repairNow;
    /// <summary>The other car of a truck hit.</summary>
    public GameObject? temp;
    /// <summary>The next mass routine lightens this car rather than <see cref="temp"/>.</summary>
    public bool SelfMassReduce;

    public const float LightMass = 200f, LightOtherMass = 300f, NormalMass = 1350f, LightSeconds = 2.1f;
    private static readonly WaitForSeconds lightWait = new(LightSeconds);

    private Vector3[] scratch = Array.Empty<Vector3>();
    private readonly List<MeshFilter> found = new();

    protected override void Awake()
    {
        if (useDamage) DamageInit();
    }

    protected override void Update()
    {
        if (useDamage) Damage();
    }

    public void DamageInit()
    {
        if (deformableMeshFilters.Length == 0)
        {
            GetComponentsInChildren(true, found);
            var keep = new List<MeshFilter?>(found.Count);
            for (int i = 0; i < found.Count; i++)
            {
                var t = found[i].transform;
                if (UnderWheel(t) || t.gameObject.CompareTag("Health")) continue;
                keep.Add(found[i]);
            }
            found.Clear();
            deformableMeshFilters = keep.ToArray();
        }
        LoadOriginalMeshData();
    }

    private bool UnderWheel(Transform t) =>
        Under(t, FrontLeftWheelTransform) || Under(t, FrontRightWheelTransform) || Under(t, RearLeftWheelTransform) || Under(t, RearRightWheelTransform);

    private static bool Under(Transform t, Transform? wheel) => wheel && (t == wheel || t.IsChildOf(wheel!));

    /// <summary>Records every mesh's present shape as its undamaged one (each car dents its own copy).</summary>
    public void LoadOriginalMeshData()
    {
        originalMeshData = new originalMeshVerts[deformableMeshFilters.Length];
        int largest = 0;
        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            var filter = deformableMeshFilters[i];
            if (!filter.Exists() || filter.sharedMesh is null) continue;
            var mesh = filter.mesh;
            originalMeshData[i].meshVerts = mesh.VertexSpan.ToArray();
            largest = Math.Max(largest, mesh.vertexCount);
        }
        if (scratch.Length < largest) scratch = new Vector3[largest];
    }

    protected override void OnCollisionEnter(Collision collision) => OnContact(collision);

    /// <summary>The reaction to a contact: the mass rule, then a dent by the impact's strength and angle.</summary>
    public void OnContact(Collision collision)
    {
        if (collision.contactCount == 0) return;
        var relVel = collision.relativeVelocity;
        if (relVel.magnitude < minimumCollisionForce) return;

        MassRule(collision.gameObject, relVel.magnitude);

        if (!useDamage) return;
        var n = collision.GetContact(0).normal;
        // Hits from above or below count little, side hits fully.
        var colRelVel = relVel * (1f - MathF.Abs(Vector3.Dot(transform.up, n)));
        float m = colRelVel.magnitude;
        float cos = m > 0f ? MathF.Abs(Vector3.Dot(n, colRelVel / m)) : 0f;
        if (m * cos < minimumCollisionForce) return;

        sleep = false;
        localVector = transform.InverseTransformDirection(colRelVel) * (damageMultiplier / 50f);
        if (originalMeshData is null) LoadOriginalMeshData();
        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            var filter = deformableMeshFilters[i];
            if (!filter.Exists() || filter.sharedMesh is null || i >= originalMeshData!.Length || originalMeshData[i].meshVerts is null) continue;
            DeformMesh(filter.mesh, originalMeshData[i].meshVerts, collision, cos, filter.transform, rot);
        }
    }

    /// <summary>Pushes the vertices near each contact point along <see cref="localVector"/>, fading to nothing at the radius, bounded around the undamaged shape.</summary>
    public void DeformMesh(Mesh mesh, Vector3[] originalMesh, Collision collision, float cos, Transform meshTransform, Quaternion rot)
    {
        var verts = WorkingCopy(mesh);
        var dent = rot * (localVector * cos);
        float jitter = randomizeVertices / 500f;
        for (int c = 0; c < collision.contactCount; c++)
        {
            var p = meshTransform.InverseTransformPoint(collision.GetContact(c).point);
            Dents.Dent(verts, originalMesh, p, dent, damageRadius, maximumDamage, jitter);
        }
        mesh.SetVertices(verts);
        mesh.RecalculateBounds();
        if (Dents.listener is { } listener && meshTransform == FirstDentedTransform())
            for (int c = 0; c < collision.contactCount; c++) listener.Dented(this, collision.GetContact(c).point, dent);
    }

    // The listener hears each contact of a hit once, with the first mesh it dents.
    private Transform? FirstDentedTransform()
    {
        for (int i = 0; i < deformableMeshFilters.Length; i++)
            if (deformableMeshFilters[i] is { } f && f && f.sharedMesh is not null) return f.transform;
        return null;
    }

    /// <summary>
    /// Dents every body mesh at a world point by <paramref name="dent"/> (mesh units, as a hit's dent is
    /// worked out): a hit made again, as a replay does.
    /// </summary>
    public void DentAt(Vector3 worldPoint, Vector3 dent)
    {
        if (originalMeshData is null) LoadOriginalMeshData();
        float jitter = randomizeVertices / 500f;
        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            var filter = deformableMeshFilters[i];
            if (!filter.Exists() || filter.sharedMesh is null || i >= originalMeshData!.Length || originalMeshData[i].meshVerts is not { } orig) continue;
            var mesh = filter.mesh;
            var verts = WorkingCopy(mesh);
            Dents.Dent(verts, orig, filter.transform.InverseTransformPoint(worldPoint), dent, damageRadius, maximumDamage, jitter);
            mesh.SetVertices(verts);
            mesh.RecalculateBounds();
        }
    }

    /// <summary>Puts every body mesh back to its undamaged shape at once.</summary>
    public void RestoreAll()
    {
        if (originalMeshData is null) return;
        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            var filter = deformableMeshFilters[i];
            if (!filter.Exists() || filter.sharedMesh is null || i >= originalMeshData.Length || originalMeshData[i].meshVerts is not { } orig) continue;
            var mesh = filter.mesh;
            mesh.SetVertices(orig);
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }
    }

    /// <summary>The mesh's vertices copied into the reused scratch buffer, to edit and hand back.</summary>
    private Span<Vector3> WorkingCopy(Mesh mesh)
    {
        int count = mesh.vertexCount;
        if (scratch.Length < count) scratch = new Vector3[count];
        var verts = scratch.AsSpan(0, count);
        mesh.VertexSpan.CopyTo(verts);
        return verts;
    }

    /// <summary>The repair step: each frame closes the fraction 2 × frame time of every dent, until all are within tolerance.</summary>
    public void Damage()
    {
        if (sleep || !repairNow) return;
        if (RepairStep(2f * Time.deltaTime)) repairNow = false;
    }

    /// <summary>Closes the share <paramref name="step"/> of every dent; answers whether the body is whole again.</summary>
    public bool RepairStep(float step)
    {
        sleep = true;
        if (originalMeshData is null) LoadOriginalMeshData();
        Dents.listener?.Repaired(this, step);
        float tolerance = minimumVertDistanceForDamagedMesh;
        for (int k = 0; k < deformableMeshFilters.Length; k++)
        {
            var filter = deformableMeshFilters[k];
            if (!filter.Exists() || filter.sharedMesh is null || k >= originalMeshData!.Length || originalMeshData[k].meshVerts is not { } orig) continue;
            var mesh = filter.mesh;
            var verts = WorkingCopy(mesh);
            if (Dents.Repair(verts, orig, step) >= tolerance) sleep = false;
            mesh.SetVertices(verts);
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }
        return sleep;
    }

    private void MassRule(GameObject other, float impact)
    {
        if ((TwoPlayerSession.IsPlayerCar(other) && gameObject.name == "Truck") || other.CompareTag("capsule"))
        {
            temp = other;
            var own = GetComponent<Rigidbody>();
            if (own.Exists() && own.velocity.magnitude > minimumCollisionForce) StartCoroutine(Reduce_Wait_ForInstance());
        }
        else if (TwoPlayerSession.IsPlayerCar(other))
        {
            SelfMassReduce = true;
            if (impact > minimumCollisionForce + 20f) StartCoroutine(Reduce_Wait_ForInstance());
        }
    }

    /// <summary>Makes this car (after a player's hit) or the truck's victim light for 2.1 s, then 1350 kg.</summary>
    public IEnumerator Reduce_Wait_ForInstance()
    {
        if (SelfMassReduce)
        {
            SelfMassReduce = false;
            var own = GetComponent<Rigidbody>();
            if (own.Exists()) own.mass = LightMass;
            yield return lightWait;
            if (own.Exists()) own.mass = NormalMass;
        }
        else
        {
            var body = temp.Exists() ? temp.GetComponent<Rigidbody>() : null;
            if (body.Exists()) body.mass = LightOtherMass;
            yield return lightWait;
            var now = temp.Exists() ? temp.GetComponent<Rigidbody>() : null;
            if (now.Exists()) now.mass = NormalMass;
        }
    }

    /// <summary>Ends a scripted drive-in: the animator goes, the driver takes over, and the car restarts.</summary>
    public void Trun_offAnimator()
    {
        var animator = GetComponent<Animator>();
        if (animator.Exists()) animator.enabled = false;
        var driver = GetComponent<AICarController>();
        if (driver.Exists()) driver.enabled = true;
        var car = GetComponent<CarController>();
        if (car.Exists()) car.enabled = true;
        gameObject.SetActive(false);
        gameObject.SetActive(true);
    }
}
