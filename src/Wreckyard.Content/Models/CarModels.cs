/*
 * Builds the meshes of each car body from a table of proportions and keeps the finished models for
 * reuse. Get looks in the cache under a lock and calls Build for a body not yet made. Build fills
 * two mesh builders side by side: paint for the panels that take the car's colour, trim for parts
 * with fixed colours. Windows and Extras add to these builders before they become meshes, and
 * Wreck then crushes a further mesh made from the paint builder. Length runs along z with the
 * front at +z, width along x.
 */
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Models;

/// <summary>The meshes and measurements of one car model, all in the car's own space (facing +Z, ground at y = 0).</summary>
public sealed record CarModel(
    string Body,
    Mesh Paint,          // drawn with the car's paint material (vertex colours shade it)
    Mesh Trim,           // glass, bumpers, lights, tyres of spares: fixed colours
    Mesh Wheel,          // one wheel, centred on its axle, spinning about x
    Mesh Wreck,          // the burnt, crushed body shown once the car is destroyed
    float WheelRadius,
    Vector3[] WheelPositions, // front-left, front-right, rear-left, rear-right
    Vector3 ColliderCenter,
    Vector3 ColliderSize);

/// <summary>
/// Makes the cars from a few numbers per silhouette: hatchback, pickup, van, bus, monster truck and the rest
/// read by proportion, with extras (light bars, beds, spoilers, cages) that give each its character.
/// </summary>
public static class CarModels
{
    /// <summary>
    /// Bottom and Belt are heights above the ground, and CabinHeight is added on top of Belt.
    /// TopLength and TopWidth are fractions, of the cabin's length and the car's width. CabinShift
    /// moves the cabin along z, positive towards the front. The hatchback's roof is thus at 0.95 +
    /// 0.55 = 1.50, and is 1.75 × 0.86 = 1.505 wide.
    /// </summary>
    private sealed record Shape(
        float Length, float Width, float Bottom, float Belt,
        float CabinLength, float CabinShift, float CabinHeight, float TopLength, float TopWidth,
        float WheelRadius, float WheelWidth, float WheelBase, float RearWheelScale = 1f);

    /// <summary>
    /// The keys are the valid body names, matched with case. Extras and the wheel placement in
    /// Build test the same strings, so renaming a key here without changing them there silently
    /// drops that body's special parts.
    /// </summary>
    private static readonly Dictionary<string, Shape> Shapes = new()
    {
        ["hatchback"] = new(3.9f, 1.75f, 0.30f, 0.95f, 2.1f, -0.35f, 0.55f, 0.72f, 0.86f, 0.32f, 0.22f, 2.5f),
        ["sedan"] = new(4.6f, 1.80f, 0.30f, 0.90f, 2.2f, -0.10f, 0.50f, 0.62f, 0.84f, 0.33f, 0.22f, 2.75f),
        ["taxi"] = new(4.6f, 1.80f, 0.30f, 0.90f, 2.2f, -0.10f, 0.50f, 0.62f, 0.84f, 0.33f, 0.22f, 2.75f),
        ["pickup"] = new(5.2f, 1.90f, 0.45f, 1.15f, 1.6f, 0.70f, 0.60f, 0.80f, 0.88f, 0.40f, 0.26f, 3.2f),
        ["police"] = new(4.7f, 1.82f, 0.30f, 0.90f, 2.2f, -0.10f, 0.50f, 0.62f, 0.84f, 0.34f, 0.23f, 2.8f),
        ["wagon"] = new(4.8f, 1.80f, 0.30f, 0.92f, 2.9f, -0.55f, 0.55f, 0.86f, 0.86f, 0.33f, 0.22f, 2.85f),
        ["jeep"] = new(4.1f, 1.85f, 0.50f, 1.20f, 2.0f, -0.40f, 0.70f, 0.92f, 0.95f, 0.42f, 0.30f, 2.45f),
        ["muscle"] = new(4.8f, 1.95f, 0.28f, 0.85f, 1.8f, -0.50f, 0.45f, 0.62f, 0.82f, 0.35f, 0.28f, 2.85f, 1.08f),
        ["van"] = new(5.0f, 2.00f, 0.35f, 1.20f, 3.9f, -0.50f, 1.00f, 0.93f, 0.95f, 0.36f, 0.24f, 3.1f),
        ["hotrod"] = new(4.0f, 1.70f, 0.35f, 0.90f, 1.3f, -0.80f, 0.55f, 0.80f, 0.90f, 0.33f, 0.26f, 2.6f, 1.3f),
        ["rally"] = new(4.2f, 1.85f, 0.30f, 0.90f, 1.9f, -0.30f, 0.50f, 0.66f, 0.84f, 0.34f, 0.25f, 2.55f),
        ["suv"] = new(4.9f, 2.00f, 0.50f, 1.30f, 2.8f, -0.40f, 0.70f, 0.88f, 0.92f, 0.42f, 0.30f, 2.95f),
        ["bus"] = new(9.0f, 2.40f, 0.45f, 1.40f, 8.7f, 0.00f, 1.40f, 0.99f, 0.98f, 0.50f, 0.32f, 5.8f),
        ["monster"] = new(4.2f, 2.30f, 1.20f, 1.90f, 1.8f, -0.30f, 0.65f, 0.78f, 0.88f, 0.80f, 0.60f, 2.9f),
        ["derby"] = new(4.9f, 2.00f, 0.35f, 1.00f, 2.0f, -0.30f, 0.50f, 0.70f, 0.84f, 0.36f, 0.28f, 2.9f),
        ["flatbed"] = new(7.0f, 2.40f, 0.60f, 1.60f, 2.0f, 2.30f, 0.90f, 0.90f, 0.94f, 0.50f, 0.32f, 4.6f),
    };

    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 Glass = new(40, 58, 78, 255);
    private static readonly Color32 Rubber = new(28, 28, 30, 255);
    private static readonly Color32 Hub = new(170, 172, 178, 255);
    private static readonly Color32 Chrome = new(205, 210, 220, 255);
    private static readonly Color32 DarkTrim = new(46, 48, 52, 255);
    private static readonly Color32 HeadLight = new(255, 246, 204, 255);
    private static readonly Color32 TailLight = new(214, 30, 30, 255);
    private static readonly Color32 Amber = new(255, 176, 0, 255);
    private static readonly Color32 Blue = new(30, 90, 255, 255);
    private static readonly Color32 Red = new(235, 30, 30, 255);

    public static IReadOnlyCollection<string> Bodies => Shapes.Keys;

    public static bool Exists(string body) => Shapes.ContainsKey(body);

    /// <summary>How high the highest body's underside stands above the ground, its wheels down (metres).</summary>
    public static float HighestUnderside
    {
        get
        {
            // Looks at Bottom alone, so trim that hangs lower, such as the beam under the
            // monster's body, does not count. With this table the answer is the monster's 1.20.
            float highest = 0f;
            foreach (var s in Shapes.Values) highest = MathF.Max(highest, s.Bottom);
            return highest;
        }
    }

    /// <summary>
    /// Read and written only inside the lock in Get; entries stay for the life of the process.
    /// </summary>
    private static readonly Dictionary<string, CarModel> made = new(StringComparer.Ordinal);

    /// <summary>
    /// The model of a body, made once and shared by every car that wears it (a car that dents takes its
    /// own copy of the paint mesh through its mesh filter).
    /// </summary>
    public static CarModel Get(string body)
    {
        // The lock is held while building, so two threads that ask for the same new body get one
        // model. If Build throws for an unknown name, nothing is stored.
        lock (made)
        {
            if (!made.TryGetValue(body, out var model)) made[body] = model = Build(body);
            return model;
        }
    }

    /// <summary>
    /// Makes new meshes on each call and does not put the model in the cache; callers that want the
    /// shared one go through Get.
    /// </summary>
    public static CarModel Build(string body)
    {
        if (!Shapes.TryGetValue(body, out var s)) throw new ArgumentException($"There is no car body called '{body}'", nameof(body));
        var paint = new MeshBuilder();
        var trim = new MeshBuilder();

        float hl = s.Length / 2, hw = s.Width / 2;
        float bodyHeight = s.Belt - s.Bottom;
        // Lower body: the panels that dent, finely split.
        paint.Color(White).Split(16).Frustum(new Vector3(0, s.Bottom, 0), new Vector2(s.Width, s.Length), new Vector2(s.Width * 0.98f, s.Length * 0.97f), bodyHeight);
        // Cabin.
        var cabinBase = new Vector3(0, s.Belt, s.CabinShift);
        var top = new Vector2(s.Width * s.TopWidth, s.CabinLength * s.TopLength);
        // Moves the roof back by a fifth of the length it loses against the cabin's base, so the
        // windscreen leans more than the rear window. For the hatchback the roof is 1.512 long,
        // 0.588 less than the base, and shifts by about -0.118: the front then slopes over 0.41
        // and the rear over 0.18.
        float topShift = -(s.CabinLength - top.y) * 0.2f;
        // The last Split leaves a coarser setting on the builder for the painted parts that Extras
        // adds later.
        paint.Split(12).Frustum(cabinBase, new Vector2(s.Width * 0.94f, s.CabinLength), top, s.CabinHeight, topShift).Split(4);
        Windows(trim, s, cabinBase, top, topShift);

        // Bumpers, lights, grille.
        trim.Color(DarkTrim).Box(new Vector3(0, s.Bottom + 0.12f, hl + 0.06f), new Vector3(s.Width * 0.96f, 0.22f, 0.14f));
        trim.Color(DarkTrim).Box(new Vector3(0, s.Bottom + 0.12f, -hl - 0.06f), new Vector3(s.Width * 0.96f, 0.22f, 0.14f));
        // The sign mirrors a lamp across the car: -1 is the left side, 1 the right.
        foreach (float side in new[] { -1f, 1f })
        {
            // The lamp is 0.32 wide with its centre 0.28 in from the side, so its outer edge stays
            // 0.12 inside the body's full width.
            trim.Color(HeadLight).Box(new Vector3(side * (hw - 0.28f), s.Belt - 0.16f, hl + 0.01f), new Vector3(0.32f, 0.14f, 0.06f));
            trim.Color(TailLight).Box(new Vector3(side * (hw - 0.24f), s.Belt - 0.16f, -hl - 0.01f), new Vector3(0.28f, 0.12f, 0.06f));
        }
        trim.Color(DarkTrim).Box(new Vector3(0, s.Belt - 0.2f, hl + 0.02f), new Vector3(s.Width * 0.36f, 0.18f, 0.05f));

        // Has to run before the builders become meshes below. What it adds to paint also ends up
        // in the wreck; what it adds to trim does not.
        Extras(body, s, paint, trim);

        var wheel = new MeshBuilder();
        // Built around the origin, since the wheel's place on the car comes from the positions
        // worked out below.
        wheel.Wheel(Vector3.zero, s.WheelRadius, s.WheelWidth, Rubber, Hub, 14);

        // An axle one radius above y = 0 makes the tyre just touch the ground.
        float axleY = s.WheelRadius;
        // Tyres stand a little proud of the body, so the car reads as a car from behind and the side.
        float wheelX = hw + s.WheelWidth * 0.12f;
        // Wheels sit evenly about the car's middle, at ±1.25 for the hatchback, except on the
        // flatbed. Its offsets differ front and rear, giving 3.3 and -1.7, so its axles are 5.0
        // apart although WheelBase says 4.6.
        float frontZ = s.WheelBase / 2 + (body == "flatbed" ? 1.0f : 0f), rearZ = -s.WheelBase / 2 + (body == "flatbed" ? 0.6f : 0f);
        var wheels = new[]
        {
            new Vector3(-wheelX, axleY, frontZ), new Vector3(wheelX, axleY, frontZ),
            new Vector3(-wheelX, axleY, rearZ), new Vector3(wheelX, axleY, rearZ),
        };

        // One box from the body's underside to the cabin roof, over the full length. The hatchback
        // gets 1.75 × 1.20 × 3.9 with its centre at y = 0.90. Bumpers, wheels and extras do not
        // enlarge it.
        var colliderSize = new Vector3(s.Width, s.Belt + s.CabinHeight - s.Bottom, s.Length);
        var colliderCenter = new Vector3(0, s.Bottom + colliderSize.y / 2, 0);
        // Wreck turns the same builder into a mesh once more, so the paint shapes must be complete
        // by this point.
        var paintMesh = paint.ToMesh(body + "Body");
        return new CarModel(body, paintMesh, trim.ToMesh(body + "Trim"), wheel.ToMesh(body + "Wheel"),
            Wreck(paint, body), s.WheelRadius, wheels, colliderCenter, colliderSize);
    }

    /// <summary>
    /// Works out the cabin's corners again from the figures Build gave to the frustum, including
    /// the 0.94 width factor. Change them in both places, or the glass will no longer lie on the
    /// cabin's faces.
    /// </summary>
    private static void Windows(MeshBuilder trim, Shape s, Vector3 cabinBase, Vector2 top, float topShift)
    {
        // Glass sits just proud of the cabin faces, inset from their edges.
        float bx = s.Width * 0.94f / 2, bz = s.CabinLength / 2, tx = top.x / 2, tz = top.y / 2;
        float h = s.CabinHeight;
        var o = cabinBase;
        var t = o + new Vector3(0, h, topShift);
        // Corners run rear-left, front-left, front-right, rear-right, and the roof corners t0 to
        // t3 follow the same order, so equal numbers stand above each other.
        Vector3 b0 = o + new Vector3(-bx, 0, -bz), b1 = o + new Vector3(-bx, 0, bz), b2 = o + new Vector3(bx, 0, bz), b3 = o + new Vector3(bx, 0, -bz);
        Vector3 t0 = t + new Vector3(-tx, 0, -tz), t1 = t + new Vector3(-tx, 0, tz), t2 = t + new Vector3(tx, 0, tz), t3 = t + new Vector3(tx, 0, -tz);
        // Each call names a face's corners as bottom, top, top, bottom, and pushes the glass
        // outwards along that face's own axis.
        InsetQuad(trim, b3, t3, t2, b2, new Vector3(0.012f, 0, 0));   // right
        InsetQuad(trim, b1, t1, t0, b0, new Vector3(-0.012f, 0, 0));  // left
        InsetQuad(trim, b2, t2, t1, b1, new Vector3(0, 0.004f, 0.012f)); // windscreen
        InsetQuad(trim, b0, t0, t3, b3, new Vector3(0, 0.004f, -0.012f)); // rear window
    }

    private static void InsetQuad(MeshBuilder b, Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Vector3 push)
    {
        // Fractions of the face, not lengths, so larger cabins get wider frames. On the
        // hatchback's 0.55 high cabin the glass runs from 0.088 to 0.495 above the belt.
        const float edge = 0.12f, low = 0.16f, high = 0.1f;
        // Blends between the four corners: u goes from a towards d along the face, v from the
        // bottom edge to the top. The pane therefore tapers with the cabin instead of being a
        // plain rectangle.
        Vector3 P(float u, float v) => Vector3.Lerp(Vector3.Lerp(a, d, u), Vector3.Lerp(bb, c, u), v) + push;
        b.Color(Glass).Quad(P(edge, low), P(edge, 1 - high), P(1 - edge, 1 - high), P(1 - edge, low));
    }

    /// <summary>
    /// Adds the parts peculiar to one body. The hatchback and the sedan have no case here and stay
    /// plain, as would a new entry in Shapes until it gets one. Parts put into paint take the car's
    /// colour and are crushed with the wreck.
    /// </summary>
    private static void Extras(string body, Shape s, MeshBuilder paint, MeshBuilder trim)
    {
        float hl = s.Length / 2, hw = s.Width / 2;
        float roof = s.Belt + s.CabinHeight;
        switch (body)
        {
            case "taxi":
                trim.Color(Amber).Box(new Vector3(0, roof + 0.1f, s.CabinShift), new Vector3(0.6f, 0.2f, 0.3f));
                // Eight checks with centres from -1.2 to 0.9; each is 0.15 long on a 0.3 step,
                // which leaves a gap of equal length between them.
                for (int i = 0; i < 8; i++)
                    trim.Color((i % 2 == 0 ? DarkTrim : White)).Box(new Vector3(hw + 0.005f, s.Belt - 0.35f, -1.2f + i * 0.3f), new Vector3(0.02f, 0.1f, 0.15f));
                break;
            case "police":
                // The red and blue halves are 0.5 wide and centred at ±0.25, so they meet in the
                // middle as one bar, 0.01 above the roof.
                trim.Color(Red).Box(new Vector3(-0.25f, roof + 0.08f, s.CabinShift), new Vector3(0.5f, 0.14f, 0.26f));
                trim.Color(Blue).Box(new Vector3(0.25f, roof + 0.08f, s.CabinShift), new Vector3(0.5f, 0.14f, 0.26f));
                foreach (float side in new[] { -1f, 1f })
                    trim.Color(White).Box(new Vector3(side * (hw + 0.005f), (s.Bottom + s.Belt) / 2, 0), new Vector3(0.02f, 0.35f, 1.8f));
                trim.Color(DarkTrim).Box(new Vector3(0, s.Bottom + 0.3f, hl + 0.18f), new Vector3(s.Width * 0.7f, 0.4f, 0.1f)); // push bar
                break;
            case "pickup":
            case "flatbed":
            {
                // The bed starts 0.05 behind the cabin and reaches the rear end. For the pickup
                // that is 0.70 - 0.80 - 0.05 = -0.15, a length of 2.45 and a centre at -1.375,
                // which ends at -2.6, exactly -hl.
                float bedFront = s.CabinShift - s.CabinLength / 2 - 0.05f;
                float bedLength = bedFront + hl;
                float bedCenter = bedFront - bedLength / 2;
                if (body == "pickup")
                {
                    // The side boards rise 0.4 from the belt and belong to paint, so they share
                    // the car's colour; the dark floor goes into trim.
                    foreach (float side in new[] { -1f, 1f })
                        paint.Color(White).Box(new Vector3(side * (hw - 0.05f), s.Belt + 0.2f, bedCenter), new Vector3(0.1f, 0.4f, bedLength));
                    paint.Color(White).Box(new Vector3(0, s.Belt + 0.2f, -hl + 0.05f), new Vector3(s.Width, 0.4f, 0.1f));
                    trim.Color(DarkTrim).Box(new Vector3(0, s.Belt + 0.01f, bedCenter), new Vector3(s.Width - 0.2f, 0.02f, bedLength - 0.1f));
                }
                else
                {
                    trim.Color(new Color32(110, 84, 58, 255)).Box(new Vector3(0, s.Belt + 0.06f, bedCenter), new Vector3(s.Width, 0.12f, bedLength));
                    // The board behind the cabin reaches 0.95 above the belt, 0.05 higher than the
                    // flatbed's roof.
                    trim.Color(DarkTrim).Box(new Vector3(0, s.Belt + 0.5f, bedFront - 0.1f), new Vector3(s.Width, 0.9f, 0.12f));
                }
                break;
            }
            case "wagon":
                foreach (float side in new[] { -0.5f, 0.5f })
                    trim.Color(DarkTrim).Box(new Vector3(side, roof + 0.06f, s.CabinShift), new Vector3(0.06f, 0.06f, s.CabinLength * 0.8f));
                break;
            case "jeep":
                // The spare is part of the trim mesh, so it stays still while the road wheels,
                // which have their own mesh, can spin.
                trim.Wheel(new Vector3(0, s.Belt + 0.1f, -hl - 0.2f), 0.38f, 0.25f, Rubber, Hub, 12);
                trim.Color(Chrome).Box(new Vector3(0, s.Bottom + 0.35f, hl + 0.22f), new Vector3(s.Width * 0.9f, 0.5f, 0.08f));
                break;
            case "muscle":
                // Sets neither colour nor split, and so relies on the white and the coarse split
                // that Build left on the paint builder. It lies ahead of the cabin, from z = 0.8
                // to 1.8.
                paint.Frustum(new Vector3(0, s.Belt, hl - 1.1f), new Vector2(0.7f, 1.0f), new Vector2(0.5f, 0.6f), 0.16f, -0.1f);
                trim.Color(DarkTrim).Box(new Vector3(0, s.Belt + 0.35f, -hl + 0.2f), new Vector3(s.Width * 0.9f, 0.05f, 0.3f));
                foreach (float side in new[] { -0.6f, 0.6f })
                    trim.Color(DarkTrim).Box(new Vector3(side, s.Belt + 0.17f, -hl + 0.2f), new Vector3(0.06f, 0.3f, 0.06f));
                // Each stripe is one thin box lying on the belt; the cabin hides its middle, so it
                // shows in front of and behind it.
                foreach (float side in new[] { -0.15f, 0.15f })
                    trim.Color(White).Box(new Vector3(side, s.Belt + 0.005f, 0.4f), new Vector3(0.14f, 0.01f, s.Length * 0.9f));
                break;
            case "van":
                foreach (float side in new[] { -1f, 1f })
                    trim.Color(DarkTrim).Box(new Vector3(side * (hw + 0.005f), s.Belt + 0.5f, -0.6f), new Vector3(0.02f, 0.02f, 2.6f));
                break;
            case "hotrod":
                trim.Color(Chrome).Box(new Vector3(0, s.Belt + 0.15f, hl - 0.7f), new Vector3(0.6f, 0.4f, 0.8f));
                foreach (float side in new[] { -1f, 1f })
                    trim.Color(Chrome).Box(new Vector3(side * (hw + 0.06f), s.Bottom + 0.1f, 0.2f), new Vector3(0.1f, 0.1f, 2.2f));
                break;
            case "rally":
                // The wing's underside is 0.42 above the belt, the same height as the tops of the
                // two posts below; move them together.
                trim.Color(DarkTrim).Box(new Vector3(0, s.Belt + 0.45f, -hl + 0.15f), new Vector3(s.Width * 0.95f, 0.06f, 0.35f));
                foreach (float side in new[] { -0.7f, 0.7f })
                    trim.Color(DarkTrim).Box(new Vector3(side, s.Belt + 0.22f, -hl + 0.15f), new Vector3(0.06f, 0.4f, 0.06f));
                paint.Frustum(new Vector3(0, roof, s.CabinShift + 0.1f), new Vector2(0.5f, 0.5f), new Vector2(0.3f, 0.2f), 0.12f, 0.05f);
                foreach (float side in new[] { -1f, 1f })
                    trim.Color(White).Box(new Vector3(side * (hw + 0.005f), (s.Bottom + s.Belt) / 2, 0.1f), new Vector3(0.02f, 0.3f, 0.5f));
                break;
            case "suv":
                foreach (float side in new[] { -1f, 1f })
                    trim.Color(new Color32(96, 100, 106, 255)).Box(new Vector3(side * (hw + 0.03f), (s.Bottom + s.Belt) / 2, 0), new Vector3(0.06f, BodyHeight(s) * 0.7f, s.Length * 0.8f));
                trim.Color(DarkTrim).Box(new Vector3(0, s.Bottom + 0.35f, hl + 0.2f), new Vector3(s.Width, 0.6f, 0.1f));
                break;
            case "bus":
                foreach (float side in new[] { -1f, 1f })
                    trim.Color(DarkTrim).Box(new Vector3(side * (hw + 0.005f), s.Belt - 0.2f, 0), new Vector3(0.02f, 0.12f, s.Length * 0.96f));
                trim.Color(Red).Box(new Vector3(-hw - 0.2f, s.Belt, hl - 1.6f), new Vector3(0.04f, 0.4f, 0.4f)); // stop sign
                break;
            case "monster":
                // One strut per wheel, centred halfway between axle height and underside. With
                // 0.80 and 1.20 it is 0.7 long and spans 0.65 to 1.35, so it overlaps both the
                // axle line and the body by 0.15.
                foreach (float side in new[] { -1f, 1f })
                    foreach (float end in new[] { -1f, 1f })
                        trim.Color(Chrome).Box(new Vector3(side * (hw - 0.4f), (s.WheelRadius + s.Bottom) / 2, end * s.WheelBase / 2), new Vector3(0.12f, s.Bottom - s.WheelRadius + 0.3f, 0.12f));
                trim.Color(DarkTrim).Box(new Vector3(0, s.Bottom - 0.1f, 0), new Vector3(0.3f, 0.25f, s.WheelBase));
                break;
            case "derby":
                foreach (float side in new[] { -1f, 1f })
                {
                    trim.Color(Chrome).Box(new Vector3(side * (hw - 0.05f), roof - 0.05f, s.CabinShift), new Vector3(0.08f, 0.08f, s.CabinLength * 0.7f));
                    trim.Color(White).Cylinder(new Vector3(side * (hw + 0.01f), (s.Bottom + s.Belt) / 2, 0.1f), Vector3.right, 0.26f, 0.02f, 12);
                }
                for (int i = -2; i <= 2; i++)
                    trim.Color(Chrome).Frustum(new Vector3(i * 0.35f, s.Bottom + 0.1f, hl + 0.12f), new Vector2(0.12f, 0.12f), new Vector2(0.01f, 0.01f), 0.01f);
                trim.Color(Chrome).Box(new Vector3(0, s.Bottom + 0.3f, hl + 0.14f), new Vector3(s.Width * 1.02f, 0.45f, 0.12f));
                break;
        }
    }

    private static float BodyHeight(Shape s) => s.Belt - s.Bottom;

    /// <summary>The body as a wreck: squashed, buckled and burnt.</summary>
    private static Mesh Wreck(MeshBuilder paintShape, string body)
    {
        // Starts from the painted shapes alone, so glass, lights and other trim are missing from
        // the wreck.
        var mesh = paintShape.ToMesh(body + "Wreck");
        var vertices = mesh.vertices;
        var colors = mesh.colors32;
        // Each body buckles the same way every run, without disturbing the game's own random sequence.
        var saved = Random.state;
        // The seed is computed from the characters because .NET's string hash codes differ between
        // runs. "bus" gives 17 → 625 → 19492 → 604367; long names pass the int range and wrap in
        // C#'s default unchecked arithmetic.
        int seed = 17;
        foreach (char ch in body) seed = seed * 31 + ch;
        Random.InitState(seed);
        // Two random draws are taken per vertex, in a fixed order. Adding, removing or moving a
        // draw changes the look of the vertices that follow.
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            float dent = Random.Range(0f, 0.12f);
            // The test sees the height before crushing, as v.y is assigned last. With a dent of
            // 0.1, a point at 1.5 drops to 1.17 - 0.1 = 1.07, while one at 0.5 drops to 0.39 -
            // 0.03 = 0.36; upper parts cave in more.
            v.y = v.y * 0.78f - dent * (v.y > 0.8f ? 1f : 0.3f);
            // Pulls the point towards the car's centre line, by less than 5% at the largest dent.
            v.x *= 1f - dent * 0.4f;
            vertices[i] = v;
            // The range keeps the sums below inside a byte: g - 4 is at least 26 and g + 40 at
            // most 100.
            byte g = (byte)Random.Range(30, 60);
            // Vertices 0, 7, 14 and so on get a rusty tint, the rest a dark grey.
            colors[i] = i % 7 == 0 ? new Color32((byte)(g + 40), (byte)(g + 10), 8, 255) : new Color32(g, g, (byte)(g - 4), 255);
        }
        mesh.vertices = vertices;
        mesh.colors32 = colors;
        // Has to follow the assignment of the crushed vertices, or the bounds would still describe
        // the whole car.
        mesh.RecalculateBounds();
        // Put back after the last draw, so building a wreck in the middle of a game leaves its
        // random sequence where it was.
        Random.state = saved;
        return mesh;
    }
}
