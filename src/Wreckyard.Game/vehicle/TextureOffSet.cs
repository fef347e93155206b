using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Game;

/// <summary>Scrolls the main texture of its object's material along u (banners, conveyor strips).</summary>
public class TextureOffSet : MonoBehaviour
{
    /// <summary>Texture widths per second.</summary>
    public float scrollSpeed = -0.2f;
    public Renderer? rend;

    private static readonly int MainTex = Shader.PropertyToID("_MainTex");

    // A builder may point it at a child's renderer (a pad's arrows); only an unset one is looked up here.
    protected override void Awake()
    {
        if (!rend) rend = GetComponent<Renderer>();
    }

    protected override void FixedUpdate()
    {
        if (!rend.Exists()) return;
        rend.material.SetTextureOffset(MainTex, new Vector2(Time.time * scrollSpeed, 0f));
    }
}
