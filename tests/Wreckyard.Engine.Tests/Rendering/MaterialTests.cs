/*
 * Checks materials, shaders, textures and sprites through their public members, with no camera or
 * renderer drawing anything. Materials are built from a shader looked up by name, and their values
 * are then written and read back to see which object holds them and how its version moves. The
 * texture and sprite facts work on small pictures whose wrapped coordinates, pivots and UV
 * fractions can be checked by hand. The shader fact also reads the log inherited from the base
 * class, which has to stay empty until the one lookup meant to fail.
 */
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Tests.Core;

namespace Wreckyard.Engine.Tests.Rendering;

public class MaterialTests : EngineTestBase
{
    [Fact]
    public void Renderer_material_is_copied_on_first_access_and_shared_material_stays_shared()
    {
        var paint = new Material(Shader.Find("Standard")!) { name = "Paint", color = Color.red };
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.sharedMaterial = paint;
        b.sharedMaterial = paint;

        // Reading material makes the copy and also puts it in the renderer's shared slot, so
        // a.sharedMaterial turns blue while paint stays red.
        a.material.color = Color.blue;
        Assert.Equal(Color.red, paint.color);
        Assert.Equal(Color.blue, a.sharedMaterial!.color);
        Assert.Equal("Paint (Instance)", a.material.name);
        Assert.Same(a.material, a.material);
        Assert.Same(paint, b.sharedMaterial);

        // Changing the shared one reaches everyone still sharing it.
        b.sharedMaterial.color = Color.green;
        Assert.Equal(Color.green, paint.color);
    }

    [Fact]
    public void Properties_by_name_and_by_id_are_the_same_store_and_each_change_bumps_the_version()
    {
        var m = new Material(Shader.Find("Sky")!);
        int rotation = Shader.PropertyToID("_Rotation");
        Assert.Equal(rotation, Shader.PropertyToID("_Rotation"));

        // Four writes follow, one each for float, vector, color and offset, so v0 + 4 holds only
        // if a setter bumps the version once and the reads in between leave it alone.
        int v0 = m.version;
        m.SetFloat("_Rotation", 12.5f);
        Assert.Equal(12.5f, m.GetFloat(rotation));
        m.SetVector(Shader.PropertyToID("_HSV"), new Vector4(0.1f, 0.2f, 0.3f, 0));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0), m.GetVector("_HSV"));
        m.SetColor("_Tint", Color.yellow);
        Assert.Equal((Vector4)Color.yellow, m.GetVector("_Tint"));
        m.mainTextureOffset = new Vector2(0.25f, 0);
        Assert.Equal(new Vector2(0.25f, 0), m.GetTextureOffset("_MainTex"));
        Assert.Equal(Vector2.one, m.mainTextureScale);
        Assert.Equal(v0 + 4, m.version);

        Assert.True(m.HasProperty("_Rotation"));  // declared by the shader
        Assert.True(m.HasProperty("_HSV"));       // set on the material
        Assert.False(m.HasProperty("_Nothing"));
        Assert.Equal(0f, m.GetFloat("_Nothing"));
    }

    [Fact]
    public void A_copied_material_keeps_values_but_changes_apart()
    {
        var tex = new Texture2D(2, 2);
        var a = new Material(Shader.Find("Unlit")!) { mainTexture = tex, renderQueue = 3100 };
        a.SetFloat("_Glow", 2);
        var b = Object.Instantiate(a);
        Assert.Same(tex, b.mainTexture);
        Assert.Equal(2, b.GetFloat("_Glow"));
        Assert.Equal(3100, b.renderQueue);
        b.SetFloat("_Glow", 3);
        Assert.Equal(2, a.GetFloat("_Glow"));
    }

    [Fact]
    public void Shader_find_knows_the_built_in_and_registered_names_and_warns_on_others()
    {
        foreach (var n in new[] { "Standard", "Unlit", "Sky", "Particles/Additive", "Particles/Alpha", "UI/Default" })
            Assert.Equal(n, Shader.Find(n)!.name);
        Assert.Empty(log);

        Assert.Null(Shader.Find("UI/NoSuchPicture"));
        Assert.Contains(log, l => l.Contains("UI/NoSuchPicture"));

        var picker = Shader.Register("UI/TestPicker", Shader.TransparentQueue, "_HSV", "_AspectRatio");
        Assert.Same(picker, Shader.Find("UI/TestPicker"));
        var m = new Material(picker);
        Assert.True(m.HasProperty("_AspectRatio"));
        Assert.True(m.transparent);
    }

    [Fact]
    public void Texture_pixels_show_after_apply_and_wrap_outside_the_picture()
    {
        var t = new Texture2D(4, 2) { wrapMode = TextureWrapMode.Repeat };
        int v = t.version;
        t.SetPixel(0, 0, Color.red);
        // SetPixel alone must not move the version; only Apply does, so several pixel edits can
        // count as one change.
        Assert.Equal(v, t.version);
        t.Apply();
        Assert.Equal(v + 1, t.version);
        // Repeat on a 4 x 2 texture takes (4, 2) back to (0, 0), the red pixel. The expected color
        // goes through Color32 so that both sides have the same byte rounding.
        Assert.Equal((Color)(Color32)Color.red, t.GetPixel(4, 2));
        t.wrapMode = TextureWrapMode.Clamp;
        // Clamp pulls both negative coordinates up to 0, which lands on the same red pixel.
        Assert.Equal((Color)(Color32)Color.red, t.GetPixel(-3, -1));
        Assert.Equal(Color.red, (Color)t.PixelSpan[0]);
        // A 4 x 2 texture needs 8 pixels, so an array of 3 is refused.
        Assert.Throws<ArgumentException>(() => t.SetPixels32(new Color32[3]));
    }

    [Fact]
    public void Sprite_keeps_its_rect_border_and_pivot_in_pixels_and_refuses_a_rect_outside_its_texture()
    {
        var t = new Texture2D(64, 32);
        var s = Sprite.Create(t, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100, new Vector4(8, 8, 8, 8));
        // The pivot goes in as a fraction of the rect and comes out in pixels: 0.5 * 32 = 16. The
        // UV rect is a fraction of the texture: 32 / 64 = 0.5 wide and 32 / 32 = 1 high.
        Assert.Equal(new Vector2(16, 16), s.pivot);
        Assert.Equal(new Vector4(8, 8, 8, 8), s.border);
        Assert.Equal(new Rect(0, 0, 0.5f, 1), s.uvRect);
        // This rect would end at x = 40 + 32 = 72, past the texture's width of 64.
        Assert.Throws<ArgumentException>(() => Sprite.Create(t, new Rect(40, 0, 32, 32), Vector2.zero));
    }
}
