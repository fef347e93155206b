namespace Wreckyard.Engine.Rendering;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Color = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A view of the world. Screen points are pixels from the lower-left corner of the window (x right,
/// y up), with z the distance in front of the camera in world units; viewport points are the same in
/// 0..1 of the camera's own rectangle. The camera looks along its +Z; +X is to the right on screen.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float fov = 60f;
    private float? aspectOverride;

    public float fieldOfView
    {
        get => fov;
        set => fov = Math.Clamp(value, 1e-5f, 179f);
    }

    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    /// <summary>Where on the screen this camera draws, in 0..1 of the screen (or its target).</summary>
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);
    /// <summary>Cameras draw from the lowest depth up; a higher one draws over the others.</summary>
    public float depth { get; set; }
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);
    public RenderTexture? targetTexture { get; set; }
    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 5f;
    /// <summary>Layers this camera draws: bit n set draws objects on layer n.</summary>
    public int cullingMask { get; set; } = -1;
    public bool allowHDR { get; set; }
    public bool allowMSAA { get; set; } = true;
    public bool useOcclusionCulling { get; set; } = true;

    /// <summary>The first enabled camera tagged "MainCamera", in creation order, or null.</summary>
    public static Camera? main
    {
        get
        {
            var all = RenderWorld.cameras;
            for (int i = 0; i < all.Count; i++)
                if (all[i].CompareTag(MainCameraTag)) return all[i];
            return null;
        }
    }

    public static int allCamerasCount => RenderWorld.cameras.Count;

    public static Camera[] allCameras => RenderWorld.cameras.ToArray();

    /// <summary>Fills the array with the enabled cameras; returns how many were written.</summary>
    public static int GetAllCameras(Camera[] into)
    {
        int n = Math.Min(into.Length, RenderWorld.cameras.Count);
        for (int i = 0; i < n; i++) into[i] = RenderWorld.cameras[i];
        return n;
    }

    internal override void InvokeOnEnable() => RenderWorld.Add(RenderWorld.cameras, this);
    internal override void InvokeOnDisable() => RenderWorld.Remove(RenderWorld.cameras, this);

    // ---------- size ----------

    private int TargetWidth => targetTexture is { } t && !t.isDestroyed ? t.width : Screen.width;
    private int TargetHeight => targetTexture is { } t && !t.isDestroyed ? t.height : Screen.height;

    /// <summary>The camera's rectangle in pixels of the screen (or of its target texture).</summary>
    public Rect pixelRect
    {
        get
        {
            var r = ClampedRect;
            float tw = TargetWidth, th = TargetHeight;
            return new Rect(r.x * tw, r.y * th, r.width * tw, r.height * th);
        }
        set
        {
            float tw = TargetWidth, th = TargetHeight;
            rect = new Rect(value.x / tw, value.y / th, value.width / tw, value.height / th);
        }
    }

    private Rect ClampedRect
    {
        get
        {
            var r = rect;
            float x0 = Math.Clamp(r.xMin, 0f, 1f), y0 = Math.Clamp(r.yMin, 0f, 1f);
            float x1 = Math.Clamp(r.xMax, 0f, 1f), y1 = Math.Clamp(r.yMax, 0f, 1f);
            return Rect.MinMaxRect(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
        }
    }

    public int pixelWidth => Math.Max(1, (int)MathF.Round(pixelRect.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(pixelRect.height));

    /// <summary>Width over height of the viewport, unless set.</summary>
    public float aspect
    {
        get
        {
            if (aspectOverride is { } a) return a;
            var p = pixelRect;
            return p.height > 0 ? p.width / p.height : 1f;
        }
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = null;

    // ---------- matrices ----------

    /// <summary>World to the view space GPUs use: right-handed, looking down −Z (so the camera's +Z is flipped).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * Matrix4x4.TRS(t.position, t.rotation, Vector3.one).inverse;
        }
    }

    public Matrix4x4 cameraToWorldMatrix => worldToCameraMatrix.inverse;

    /// <summary>View space to clip space, with depth in −1..1.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            if (orthographic)
            {
                float hh = orthographicSize, hw = orthographicSize * aspect;
                return Matrix4x4.Ortho(-hw, hw, -hh, hh, nearClipPlane, farClipPlane);
            }
            return Matrix4x4.Perspective(fov, aspect, nearClipPlane, farClipPlane);
        }
    }

    // ---------- conversions ----------

    /// <summary>A point of the camera's own space (x right, y up, z ahead) for a viewport point at depth z.</summary>
    private Vector3 ViewportToLocal(Vector3 v)
    {
        float nx = v.x * 2f - 1f, ny = v.y * 2f - 1f;
        if (orthographic) return new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, v.z);
        float halfH = MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        return new Vector3(nx * halfH * aspect * v.z, ny * halfH * v.z, v.z);
    }

    private Vector3 LocalToViewport(Vector3 local)
    {
        if (orthographic)
            return new Vector3(local.x / (orthographicSize * aspect) * 0.5f + 0.5f, local.y / orthographicSize * 0.5f + 0.5f, local.z);
        float halfH = MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        // A point behind the camera mirrors through its centre, as a perspective projection does.
        float z = MathF.Abs(local.z) < 1e-6f ? 1e-6f : local.z;
        return new Vector3(local.x / (halfH * aspect * z) * 0.5f + 0.5f, local.y / (halfH * z) * 0.5f + 0.5f, local.z);
    }

    private Vector3 WorldToLocal(Vector3 world)
    {
        var t = transform;
        return Quaternion.Inverse(t.rotation) * (world - t.position);
    }

    private Vector3 LocalToWorld(Vector3 local)
    {
        var t = transform;
        return t.position + t.rotation * local;
    }

    public Vector3 WorldToViewportPoint(Vector3 position) => LocalToViewport(WorldToLocal(position));

    public Vector3 ViewportToWorldPoint(Vector3 position) => LocalToWorld(ViewportToLocal(position));

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var p = pixelRect;
        return new Vector3(p.x + position.x * p.width, p.y + position.y * p.height, position.z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var p = pixelRect;
        return new Vector3((position.x - p.x) / p.width, (position.y - p.y) / p.height, position.z);
    }

    /// <summary>The ray from the near plane through a viewport point, into the world.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var origin = ViewportToWorldPoint(new Vector3(position.x, position.y, nearClipPlane));
        if (orthographic) return new Ray(origin, transform.forward);
        var further = ViewportToWorldPoint(new Vector3(position.x, position.y, nearClipPlane + 1f));
        return new Ray(origin, further - origin);
    }

    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    /// <summary>Whether this camera draws objects on the layer.</summary>
    public bool DrawsLayer(int layer) => (cullingMask & (1 << (layer & 31))) != 0;
}
