/*
 * Start launches one endless coroutine that moves the index on, puts that texture on the material
 * and waits.
 */
using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;

namespace Wreckyard.Game;

/// <summary>The crowd in the stands: its material steps through the crowd frames every half second.</summary>
public class AudienceController : MonoBehaviour
{
    public Texture?[] mAudienceTextures = Array.Empty<Texture?>();
    public Material? mAudienceMaterial;
    public WaitForSeconds mAudienceWait = new(0.5f);
    public int currentAudienceIndex;

    protected override void Start()
    {
        currentAudienceIndex = 0;
        // Flicker takes a remainder by the array length, so an empty array must not start it.
        if (mAudienceTextures.Length > 0) StartCoroutine(Flicker());
    }

    private IEnumerator Flicker()
    {
        while (true)
        {
            // Steps before showing: with 3 textures the order is 1, 2, 0, 1.
            currentAudienceIndex = (currentAudienceIndex + 1) % mAudienceTextures.Length;
            if (mAudienceMaterial.Exists()) mAudienceMaterial.mainTexture = mAudienceTextures[currentAudienceIndex];
            yield return mAudienceWait;
        }
    }
}
