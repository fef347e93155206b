namespace Wreckyard.Backend.Raylib.Rendering;

/// <summary>Fills a frame with what to draw: the engine's scene, or a fixed scene for benchmarks.</summary>
internal interface IRenderSource
{
    /// <summary>Called once a frame after the frame was cleared.</summary>
    void Collect(RenderFrame frame, int screenWidth, int screenHeight);
}
