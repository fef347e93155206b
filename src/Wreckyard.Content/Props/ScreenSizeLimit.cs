using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Content.Props;

/// <summary>
/// Keeps a bar hung in the world (an opponent's health bar) from growing past a share of the picture when
/// its car comes close to the camera: the bar shrinks about its middle as far as it must and is its own size
/// again further off. The health drawn on it is kept: whatever share of its length the car's health gave it
/// along its local Z stays that share.
/// </summary>
public sealed class ScreenSizeLimit : MonoBehaviour
{
    /// <summary>The bar's full length along its local Z at scale 1, metres.</summary>
    public float length = 1.6f;
    /// <summary>The most of the picture's height the full bar's length may take.</summary>
    public float maxScreenShare = 0.14f;

    private Vector3 basePosition;
    private float applied = 1f, writtenZ = float.NaN;

    /// <summary>The share of its own size the bar is drawn at now (1 when far enough off).</summary>
    public float scale => applied;

    protected override void Awake() => basePosition = transform.localPosition;

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        float k = 1f;
        if (cam.Exists())
        {
            var t = transform;
            var middle = t.position + t.forward * (length * 0.5f * applied);
            var view = cam.transform;
            float depth = Vector3.Dot(middle - view.position, view.forward);
            if (depth > cam.nearClipPlane)
            {
                float seen = length / (2f * depth * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad));
                if (seen > maxScreenShare) k = maxScreenShare / seen;
            }
        }
        var scaleNow = transform.localScale;
        // A health change writes a fresh fraction into Z; otherwise Z is the fraction at the last size.
        float fraction = scaleNow.z == writtenZ ? writtenZ / applied : scaleNow.z;
        if (k == applied && scaleNow.x == k && scaleNow.z == writtenZ) return;
        applied = k;
        writtenZ = fraction * k;
        transform.localScale = new Vector3(k, k, writtenZ);
        // Shrunk about the middle of the full bar, not its left end.
        var along = transform.localRotation * new Vector3(0f, 0f, length * 0.5f);
        transform.localPosition = basePosition + along * (1f - k);
    }
}
