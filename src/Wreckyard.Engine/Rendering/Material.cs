namespace Wreckyard.Engine.Rendering;

/// <summary>
/// A shader and the values it draws with: colour, main texture with its offset and scale, and named
/// float, vector, colour and texture properties. Property names map to process-wide ids through
/// <see cref="Shader.PropertyToID"/>. Every change bumps <see cref="version"/> for the backend.
/// </summary>
public sealed class Material : Object, ICopyable<Material>
{
    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    private Shader shaderRef;
    private readonly Dictionary<int, float> floats = new();
    private readonly Dictionary<int, Vector4> vectors = new();
    private readonly Dictionary<int, Texture?> textures = new();
    /// <summary>Per texture property: (scale.x, scale.y, offset.x, offset.y).</summary>
    private readonly Dictionary<int, Vector4> textureST = new();
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private int queue = -1;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        shaderRef = shader;
        name = "";
    }

    /// <summary>A copy of another material: same shader, same values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderRef = source.shaderRef;
        name = source.name;
        CopyPropertiesFromMaterial(source);
        queue = source.queue;
        hideFlags = source.hideFlags;
        enableInstancing = source.enableInstancing;
    }

    public HideFlags hideFlags { get; set; }

    public int version { get; private set; }

    /// <summary>Owned by the backend; the engine never reads it.</summary>
    public object? backendData;

    /// <summary>Kept for code that sets it; our renderer batches by material on its own.</summary>
    public bool enableInstancing { get; set; }

    public Shader shader
    {
        get => shaderRef;
        set
        {
            if (value is null) return;
            shaderRef = value;
            Changed();
        }
    }

    public int renderQueue
    {
        get => queue >= 0 ? queue : shaderRef.renderQueue;
        set { queue = value; Changed(); }
    }

    /// <summary>Drawn after the opaque world, blended (queue at or past the transparent queue).</summary>
    public bool transparent
    {
        get => renderQueue >= Shader.TransparentQueue;
        set => renderQueue = value ? Shader.TransparentQueue : -1;
    }

    public Color color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Texture? mainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTexId);
        set => SetTextureOffset(MainTexId, value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale(MainTexId);
        set => SetTextureScale(MainTexId, value);
    }

    private void Changed() => version++;

    public bool HasProperty(string propertyName) => HasProperty(Shader.PropertyToID(propertyName));

    /// <summary>True when the shader declares it or a value was set on this material.</summary>
    public bool HasProperty(int id)
        => shaderRef.HasProperty(id) || floats.ContainsKey(id) || vectors.ContainsKey(id) || textures.ContainsKey(id);

    // ---------- floats ----------

    public void SetFloat(string propertyName, float value) => SetFloat(Shader.PropertyToID(propertyName), value);
    public void SetFloat(int id, float value) { floats[id] = value; Changed(); }
    public float GetFloat(string propertyName) => GetFloat(Shader.PropertyToID(propertyName));
    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : 0f;
    public void SetInt(string propertyName, int value) => SetFloat(propertyName, value);
    public void SetInt(int id, int value) => SetFloat(id, value);
    public int GetInt(string propertyName) => (int)GetFloat(propertyName);
    public int GetInt(int id) => (int)GetFloat(id);

    // ---------- vectors and colours (one store, as shaders see them) ----------

    public void SetVector(string propertyName, Vector4 value) => SetVector(Shader.PropertyToID(propertyName), value);
    public void SetVector(int id, Vector4 value) { vectors[id] = value; Changed(); }
    public Vector4 GetVector(string propertyName) => GetVector(Shader.PropertyToID(propertyName));
    public Vector4 GetVector(int id) => vectors.TryGetValue(id, out var v) ? v : default;

    public void SetColor(string propertyName, Color value) => SetVector(Shader.PropertyToID(propertyName), value);
    public void SetColor(int id, Color value) => SetVector(id, value);
    public Color GetColor(string propertyName) => GetColor(Shader.PropertyToID(propertyName));
    /// <summary>A colour never set reads white, as an untinted material draws.</summary>
    public Color GetColor(int id) => vectors.TryGetValue(id, out var v) ? v : Color.white;

    // ---------- textures ----------

    public void SetTexture(string propertyName, Texture? value) => SetTexture(Shader.PropertyToID(propertyName), value);
    public void SetTexture(int id, Texture? value) { textures[id] = value; Changed(); }
    public Texture? GetTexture(string propertyName) => GetTexture(Shader.PropertyToID(propertyName));
    public Texture? GetTexture(int id) => textures.TryGetValue(id, out var t) && t is not null && !t.isDestroyed ? t : null;

    public void SetTextureOffset(string propertyName, Vector2 offset) => SetTextureOffset(Shader.PropertyToID(propertyName), offset);
    public void SetTextureOffset(int id, Vector2 offset)
    {
        var st = GetST(id);
        textureST[id] = new Vector4(st.x, st.y, offset.x, offset.y);
        Changed();
    }
    public Vector2 GetTextureOffset(string propertyName) => GetTextureOffset(Shader.PropertyToID(propertyName));
    public Vector2 GetTextureOffset(int id) { var st = GetST(id); return new Vector2(st.z, st.w); }

    public void SetTextureScale(string propertyName, Vector2 scale) => SetTextureScale(Shader.PropertyToID(propertyName), scale);
    public void SetTextureScale(int id, Vector2 scale)
    {
        var st = GetST(id);
        textureST[id] = new Vector4(scale.x, scale.y, st.z, st.w);
        Changed();
    }
    public Vector2 GetTextureScale(string propertyName) => GetTextureScale(Shader.PropertyToID(propertyName));
    public Vector2 GetTextureScale(int id) { var st = GetST(id); return new Vector2(st.x, st.y); }

    private Vector4 GetST(int id) => textureST.TryGetValue(id, out var st) ? st : new Vector4(1f, 1f, 0f, 0f);

    // ---------- keywords ----------

    public void EnableKeyword(string keyword) { if (keywords.Add(keyword)) Changed(); }
    public void DisableKeyword(string keyword) { if (keywords.Remove(keyword)) Changed(); }
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    // ---------- whole material ----------

    public void CopyPropertiesFromMaterial(Material source)
    {
        floats.Clear(); vectors.Clear(); textures.Clear(); textureST.Clear(); keywords.Clear();
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.textureST) textureST[kv.Key] = kv.Value;
        foreach (var k in source.keywords) keywords.Add(k);
        Changed();
    }

    public Material Copy() => new(this);

    /// <summary>The float properties set on this material, for the backend's uniform upload.</summary>
    public Dictionary<int, float>.Enumerator FloatProperties => floats.GetEnumerator();
    /// <summary>The vector and colour properties set on this material.</summary>
    public Dictionary<int, Vector4>.Enumerator VectorProperties => vectors.GetEnumerator();
    /// <summary>The texture properties set on this material.</summary>
    public Dictionary<int, Texture?>.Enumerator TextureProperties => textures.GetEnumerator();
}
