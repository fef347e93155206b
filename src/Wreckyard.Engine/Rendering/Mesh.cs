/*
 * Holds a triangle mesh on the CPU and records what changed, so a GPU backend can upload only
 * that. Setters write into arrays that may be longer than the live data, so counts and per-channel
 * flags, not array lengths, decide what is valid. Vertices come first: the other channels are
 * checked against the current vertex count and triangle indices must lie below it, so both are
 * refused if given too early. Each accepted write goes through Touch, which gathers dirty bits and
 * raises the version. The backend then calls TakeDirty and reads the spans, which show the live
 * part of the arrays without copying.
 */
using System.Runtime.InteropServices;

namespace Wreckyard.Engine.Rendering;

/// <summary>The parts of a mesh a GPU backend uploads separately.</summary>
[Flags]
public enum MeshChannel
{
    None = 0,
    Positions = 1,
    Normals = 2,
    Colors = 4,
    Uv = 8,
    Indices = 16,
    /// <summary>The vertex or index count changed: buffers must be made again, not just refilled.</summary>
    Layout = 32,
    /// <summary>
    /// All six bits together, 63. A new mesh starts with this value, so its first upload covers
    /// everything.
    /// </summary>
    All = Positions | Normals | Colors | Uv | Indices | Layout,
}

/// <summary>How an asset is kept: <see cref="DontSave"/> marks one made at run time that no saved data should hold.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSaveInEditor = 4,
    NotEditable = 8,
    DontSaveInBuild = 16,
    DontUnloadUnusedAsset = 32,
    /// <summary>
    /// Three bits, 4 + 16 + 32 = 52, so testing for it needs a comparison with the whole value; a
    /// plain non-zero test also passes when just one of them is set.
    /// </summary>
    DontSave = DontSaveInEditor | DontSaveInBuild | DontUnloadUnusedAsset,
    /// <summary>
    /// 1 + 52 + 8 = 61; HideInInspector (2) is the one bit left out.
    /// </summary>
    HideAndDontSave = HideInHierarchy | DontSave | NotEditable,
}

/// <summary>
/// Triangles with per-vertex positions, normals, uv and colours. Front faces wind clockwise as seen from
/// in front, in the engine's left-handed space. Every change bumps the changed channel, so a backend
/// re-uploads only what moved; the array properties copy, the list and span forms do not allocate once sized.
/// </summary>
public sealed class Mesh : Object, ICopyable<Mesh>
{
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] normalData = Array.Empty<Vector3>();
    private Vector2[] uvData = Array.Empty<Vector2>();
    private Color32[] colorData = Array.Empty<Color32>();
    private int[] indexData = Array.Empty<int>();
    /// <summary>
    /// Live lengths. Entries past them in the arrays are leftovers from earlier, larger contents
    /// and must not be read.
    /// </summary>
    private int count, indexCount;
    /// <summary>
    /// A channel counts as present by its flag, not by its array, which stays allocated after the
    /// channel is turned off. While a flag is set, its array is at least as long as positions;
    /// Resize relies on this when it grows inside the existing capacity.
    /// </summary>
    private bool hasNormals, hasUv, hasColors;
    private Bounds meshBounds;
    private MeshChannel dirty = MeshChannel.All;

    public Mesh() { name = ""; }

    public Mesh(string name) { this.name = name; }

    public HideFlags hideFlags { get; set; }

    /// <summary>Bumped on every change of any channel.</summary>
    public int version { get; private set; }
    /// <summary>Set by <see cref="MarkDynamic"/>: the mesh changes often, so a backend keeps it in a dynamic buffer.</summary>
    public bool isDynamic { get; private set; }
    public bool isReadable => true;
    /// <summary>
    /// Assigning a count has no effect; SetTriangles throws for any submesh but 0.
    /// </summary>
    public int subMeshCount { get => 1; set { } }

    /// <summary>Owned by the backend (its GPU buffers); the engine never reads it.</summary>
    public object? backendData;

    public int vertexCount => count;

    /// <summary>
    /// Assigning bounds marks no channel and leaves version alone. A later SetTriangles replaces
    /// the assigned value unless it is called with calculateBounds false.
    /// </summary>
    public Bounds bounds
    {
        get => meshBounds;
        set => meshBounds = value;
    }

    public void MarkDynamic() => isDynamic = true;

    /// <summary>Channels changed since the last call; the backend takes them when it uploads.</summary>
    public MeshChannel TakeDirty()
    {
        // Reading also resets, so there can be one consumer: a second call before the next change
        // gets None. Use dirtyChannels to look without taking.
        var d = dirty;
        dirty = MeshChannel.None;
        return d;
    }

    /// <summary>Channels changed since the backend last took them.</summary>
    public MeshChannel dirtyChannels => dirty;

    /// <summary>
    /// Bits build up across several changes until they are taken, while version rises once per
    /// call. A SetVertices that changes the count calls this twice, so version shows that something
    /// changed, not how many edits were made.
    /// </summary>
    private void Touch(MeshChannel channels)
    {
        dirty |= channels;
        version++;
    }

    // ---------- read-only views for the backend (no copies) ----------

    public ReadOnlySpan<Vector3> VertexSpan => positions.AsSpan(0, count);
    /// <summary>
    /// Empty when the channel is absent, otherwise exactly count entries. The span looks straight
    /// at the current array, so fetch it again after any setter: growth swaps in a new array and an
    /// old span would keep showing the former one.
    /// </summary>
    public ReadOnlySpan<Vector3> NormalSpan => hasNormals ? normalData.AsSpan(0, count) : default;
    public ReadOnlySpan<Vector2> UvSpan => hasUv ? uvData.AsSpan(0, count) : default;
    public ReadOnlySpan<Color32> ColorSpan => hasColors ? colorData.AsSpan(0, count) : default;
    public ReadOnlySpan<int> IndexSpan => indexData.AsSpan(0, indexCount);

    // ---------- vertex count ----------

    /// <summary>Sets the vertex count, keeping what fits of the other channels.</summary>
    private void Resize(int n)
    {
        // With an unchanged count no Layout bit is set, so per-frame edits of positions let the
        // backend refill its buffers instead of making them again.
        if (n == count) return;
        if (positions.Length < n)
        {
            Array.Resize(ref positions, n);
            if (hasNormals) Array.Resize(ref normalData, n);
            if (hasUv) Array.Resize(ref uvData, n);
            if (hasColors) Array.Resize(ref colorData, n);
        }
        else if (n > count)
        {
            // Growing inside the old capacity: what lies past the old count is stale.
            positions.AsSpan(count, n - count).Clear();
            // Channels that are off are skipped: their stale entries stay hidden by the flag, and
            // turning one on overwrites the live range.
            if (hasNormals) normalData.AsSpan(count, n - count).Clear();
            if (hasUv) uvData.AsSpan(count, n - count).Clear();
            if (hasColors) colorData.AsSpan(count, n - count).Clear();
        }
        // Must be set before the error below and Touch, so the mesh already has its new size when
        // they run. An index is valid only below the count: with a highest index of 5, six
        // vertices keep the triangles and five clear them.
        count = n;
        if (MaxIndex() >= n)
        {
            Debug.LogError($"Mesh '{name}': fewer vertices than its triangles refer to; the triangles were cleared.");
            indexCount = 0;
        }
        Touch(MeshChannel.All);
    }

    private int MaxIndex()
    {
        // Starts at -1 so that a mesh without triangles never looks out of range, even at zero
        // vertices.
        int max = -1;
        for (int i = 0; i < indexCount; i++) if (indexData[i] > max) max = indexData[i];
        return max;
    }

    private static void Ensure<T>(ref T[] data, int n)
    {
        // Grows only, to exactly n, and keeps existing entries. Smaller contents reuse the array,
        // which is what spares repeated updates an allocation.
        if (data.Length < n) Array.Resize(ref data, n);
    }

    // ---------- positions ----------

    public Vector3[] vertices
    {
        // Each read allocates a fresh array. Editing an element of it leaves the mesh unchanged
        // until the array is assigned back.
        get => positions.AsSpan(0, count).ToArray();
        set => SetVertices((ReadOnlySpan<Vector3>)(value ?? Array.Empty<Vector3>()));
    }

    public void SetVertices(List<Vector3> inVertices) => SetVertices((ReadOnlySpan<Vector3>)CollectionsMarshal.AsSpan(inVertices));
    public void SetVertices(Vector3[] inVertices) => SetVertices((ReadOnlySpan<Vector3>)inVertices);

    public void SetVertices(ReadOnlySpan<Vector3> inVertices)
    {
        // Resizing comes first so that the copy fits and triangles that refer to dropped vertices
        // are cleared. Bounds are not updated here; after moving vertices without setting
        // triangles, call RecalculateBounds.
        Resize(inVertices.Length);
        inVertices.CopyTo(positions);
        Touch(MeshChannel.Positions);
    }

    public void GetVertices(List<Vector3> into) => CopyInto(positions, count, into);

    // ---------- normals ----------

    public Vector3[] normals
    {
        get => hasNormals ? normalData.AsSpan(0, count).ToArray() : Array.Empty<Vector3>();
        set => SetNormals((ReadOnlySpan<Vector3>)(value ?? Array.Empty<Vector3>()));
    }

    public void SetNormals(List<Vector3> inNormals) => SetNormals((ReadOnlySpan<Vector3>)CollectionsMarshal.AsSpan(inNormals));

    public void SetNormals(ReadOnlySpan<Vector3> inNormals)
    {
        // A wrong length leaves the old normals and version untouched. An empty input passes and
        // turns the channel off.
        if (!CheckChannelLength(inNormals.Length, "normals")) return;
        hasNormals = inNormals.Length > 0;
        // Sized to the capacity of positions, not to count. With room for 100 positions and 40 in
        // use, a 40-entry array would be too short once the count rose to 60, because Resize
        // enlarges the channels only when positions itself must grow.
        if (hasNormals) { Ensure(ref normalData, positions.Length); inNormals.CopyTo(normalData); }
        Touch(MeshChannel.Normals);
    }

    public void GetNormals(List<Vector3> into) => CopyInto(normalData, hasNormals ? count : 0, into);

    // ---------- uv ----------

    public Vector2[] uv
    {
        get => hasUv ? uvData.AsSpan(0, count).ToArray() : Array.Empty<Vector2>();
        set => SetUVs(0, (ReadOnlySpan<Vector2>)(value ?? Array.Empty<Vector2>()));
    }

    public void SetUVs(int channel, List<Vector2> inUvs) => SetUVs(channel, (ReadOnlySpan<Vector2>)CollectionsMarshal.AsSpan(inUvs));

    public void SetUVs(int channel, ReadOnlySpan<Vector2> inUvs)
    {
        // Writing to another channel throws, while GetUVs answers such a channel with an emptied
        // list.
        if (channel != 0) throw new ArgumentOutOfRangeException(nameof(channel), "Only the first uv channel is kept");
        if (!CheckChannelLength(inUvs.Length, "uv")) return;
        hasUv = inUvs.Length > 0;
        if (hasUv) { Ensure(ref uvData, positions.Length); inUvs.CopyTo(uvData); }
        Touch(MeshChannel.Uv);
    }

    public void GetUVs(int channel, List<Vector2> into)
    {
        if (channel != 0) { into.Clear(); return; }
        CopyInto(uvData, hasUv ? count : 0, into);
    }

    // ---------- colours ----------

    public Color[] colors
    {
        get
        {
            if (!hasColors) return Array.Empty<Color>();
            var result = new Color[count];
            // Stored as Color32, so values read here have been through that conversion and may
            // differ slightly from the Color values that were set.
            for (int i = 0; i < count; i++) result[i] = colorData[i];
            return result;
        }
        set => SetColors((ReadOnlySpan<Color>)(value ?? Array.Empty<Color>()));
    }

    public Color32[] colors32
    {
        get => hasColors ? colorData.AsSpan(0, count).ToArray() : Array.Empty<Color32>();
        set => SetColors((ReadOnlySpan<Color32>)(value ?? Array.Empty<Color32>()));
    }

    public void SetColors(List<Color> inColors) => SetColors((ReadOnlySpan<Color>)CollectionsMarshal.AsSpan(inColors));
    public void SetColors(List<Color32> inColors) => SetColors((ReadOnlySpan<Color32>)CollectionsMarshal.AsSpan(inColors));

    public void SetColors(ReadOnlySpan<Color> inColors)
    {
        if (!CheckChannelLength(inColors.Length, "colors")) return;
        hasColors = inColors.Length > 0;
        if (hasColors)
        {
            Ensure(ref colorData, positions.Length);
            // Converted one by one, since a span copy needs the same element type on both sides.
            for (int i = 0; i < inColors.Length; i++) colorData[i] = inColors[i];
        }
        Touch(MeshChannel.Colors);
    }

    public void SetColors(ReadOnlySpan<Color32> inColors)
    {
        if (!CheckChannelLength(inColors.Length, "colors")) return;
        hasColors = inColors.Length > 0;
        if (hasColors) { Ensure(ref colorData, positions.Length); inColors.CopyTo(colorData); }
        Touch(MeshChannel.Colors);
    }

    public void GetColors(List<Color32> into) => CopyInto(colorData, hasColors ? count : 0, into);

    public void GetColors(List<Color> into)
    {
        int n = hasColors ? count : 0;
        into.Clear();
        if (into.Capacity < n) into.Capacity = n;
        // SetCount exposes slots without filling them, so the loop must write all n. The span is
        // taken afterwards because raising the capacity replaces the list's inner array.
        CollectionsMarshal.SetCount(into, n);
        var span = CollectionsMarshal.AsSpan(into);
        for (int i = 0; i < n; i++) span[i] = colorData[i];
    }

    // ---------- triangles ----------

    public int[] triangles
    {
        get => indexData.AsSpan(0, indexCount).ToArray();
        set => SetTriangles((ReadOnlySpan<int>)(value ?? Array.Empty<int>()), 0);
    }

    public int[] GetTriangles(int submesh) => triangles;

    public void GetTriangles(List<int> into, int submesh) => CopyInto(indexData, indexCount, into);

    public void SetTriangles(int[] inTriangles, int submesh, bool calculateBounds = true)
        => SetTriangles((ReadOnlySpan<int>)(inTriangles ?? Array.Empty<int>()), submesh, calculateBounds);

    public void SetTriangles(List<int> inTriangles, int submesh, bool calculateBounds = true)
        => SetTriangles((ReadOnlySpan<int>)CollectionsMarshal.AsSpan(inTriangles), submesh, calculateBounds);

    public void SetTriangles(ReadOnlySpan<int> inTriangles, int submesh, bool calculateBounds = true)
    {
        if (submesh != 0) throw new ArgumentOutOfRangeException(nameof(submesh), "A mesh has one submesh");
        // All checks run before anything is written, so a rejected list leaves the previous
        // triangles in place. An empty list passes and removes the triangles.
        if (inTriangles.Length % 3 != 0)
        {
            Debug.LogError($"Mesh '{name}': the triangle list length ({inTriangles.Length}) is not a multiple of 3.");
            return;
        }
        for (int i = 0; i < inTriangles.Length; i++)
        {
            // The unsigned cast tests both ends at once: -1 becomes 4294967295, which is above any
            // count.
            if ((uint)inTriangles[i] >= (uint)count)
            {
                Debug.LogError($"Mesh '{name}': failed setting triangles; index {inTriangles[i]} is outside the {count} vertices.");
                return;
            }
        }
        // Compared before indexCount is overwritten below; afterwards the lengths would always
        // match and Layout would never be reported.
        bool layout = inTriangles.Length != indexCount;
        Ensure(ref indexData, inTriangles.Length);
        inTriangles.CopyTo(indexData);
        indexCount = inTriangles.Length;
        Touch(layout ? MeshChannel.Indices | MeshChannel.Layout : MeshChannel.Indices);
        if (calculateBounds) RecalculateBounds();
    }

    public uint GetIndexCount(int submesh) => (uint)indexCount;

    // ---------- whole-mesh operations ----------

    public void Clear() => Clear(keepVertexLayout: true);

    /// <summary>
    /// Arrays keep their capacity for refilling. With keepVertexLayout true the flags stay on, so
    /// after the next SetVertices the old channels again report count entries until they are set
    /// anew; pass false when the new contents may lack some of them.
    /// </summary>
    public void Clear(bool keepVertexLayout)
    {
        count = 0;
        indexCount = 0;
        if (!keepVertexLayout) hasNormals = hasUv = hasColors = false;
        meshBounds = default;
        Touch(MeshChannel.All);
    }

    public void RecalculateBounds()
    {
        // Without this, positions[0] would fail on a new mesh or read a leftover vertex after
        // Clear.
        if (count == 0) { meshBounds = default; return; }
        Vector3 min = positions[0], max = positions[0];
        for (int i = 1; i < count; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        // Centre and full size: x values from -1 to 3 give centre 1 and size 4. Vertices that no
        // triangle uses count too.
        meshBounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Area-weighted normals of the faces each vertex belongs to (shared vertices are smoothed; split ones stay flat).</summary>
    public void RecalculateNormals()
    {
        Ensure(ref normalData, positions.Length);
        var n = normalData.AsSpan(0, count);
        // Faces are summed into this array, so old normals have to go first.
        n.Clear();
        for (int i = 0; i + 2 < indexCount; i += 3)
        {
            int a = indexData[i], b = indexData[i + 1], c = indexData[i + 2];
            // Clockwise seen from in front, in a left-handed space: this cross product points out of the front.
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            // The cross product's length is twice the triangle's area, so larger faces weigh more;
            // normalising before the sum would lose that. For a (0,0,0), b (0,1,0), c (1,0,0) it
            // gives (0,0,-1), towards a viewer on the -Z side who sees the corners run clockwise.
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        hasNormals = count > 0;
        Touch(MeshChannel.Normals);
    }

    public void RecalculateTangents() { }

    /// <summary>Kept for code written against engines that release the CPU copy; ours keeps it readable.</summary>
    public void UploadMeshData(bool markNoLongerReadable) { }

    /// <summary>
    /// The copy shares no arrays with this mesh, and they are trimmed to the live counts. Its
    /// version starts at 0, all its channels are dirty and backendData is null, so it gets its own
    /// upload.
    /// </summary>
    public Mesh Copy()
    {
        var m = new Mesh(name)
        {
            positions = positions.AsSpan(0, count).ToArray(),
            normalData = hasNormals ? normalData.AsSpan(0, count).ToArray() : Array.Empty<Vector3>(),
            uvData = hasUv ? uvData.AsSpan(0, count).ToArray() : Array.Empty<Vector2>(),
            colorData = hasColors ? colorData.AsSpan(0, count).ToArray() : Array.Empty<Color32>(),
            indexData = indexData.AsSpan(0, indexCount).ToArray(),
            count = count,
            indexCount = indexCount,
            hasNormals = hasNormals,
            hasUv = hasUv,
            hasColors = hasColors,
            meshBounds = meshBounds,
            isDynamic = isDynamic,
            hideFlags = hideFlags,
        };
        return m;
    }

    internal override void OnObjectDestroyed() => RenderWorld.NotifyAssetReleased(this);

    private bool CheckChannelLength(int length, string channel)
    {
        // Zero is let through at any vertex count because it means removing the channel.
        if (length == 0 || length == count) return true;
        Debug.LogError($"Mesh '{name}': {length} {channel} given for {count} vertices; the {channel} were not set.");
        return false;
    }

    private static void CopyInto<T>(T[] source, int n, List<T> into)
    {
        // Clearing first means a capacity increase has no old elements to carry over. A list that
        // is already large enough is refilled without allocating.
        into.Clear();
        if (into.Capacity < n) into.Capacity = n;
        CollectionsMarshal.SetCount(into, n);
        source.AsSpan(0, n).CopyTo(CollectionsMarshal.AsSpan(into));
    }
}
