namespace Wreckyard.Engine.Rendering;

/// <summary>A short clip as a sequence of pictures of one size, played at a frame rate.</summary>
public sealed class VideoClip
{
    public string name;
    public IReadOnlyList<Texture2D> frames;
    public float frameRate;

    public VideoClip(string name, IReadOnlyList<Texture2D> frames, float frameRate)
    {
        if (frames.Count == 0) throw new ArgumentException($"The clip '{name}' has no frames", nameof(frames));
        if (frameRate <= 0f) throw new ArgumentOutOfRangeException(nameof(frameRate), $"The clip '{name}' needs a positive frame rate");
        this.name = name;
        this.frames = frames;
        this.frameRate = frameRate;
    }

    /// <summary>
    /// A clip whose frames are made the first time each is shown: nothing is painted for a clip never played,
    /// and playing one paints a frame at a time instead of the whole clip at once.
    /// </summary>
    public VideoClip(string name, int frameCount, Func<int, Texture2D> paintFrame, float frameRate)
        : this(name, new PaintedOnDemand(frameCount, paintFrame), frameRate) { }

    public double length => frames.Count / (double)frameRate;

    private sealed class PaintedOnDemand : IReadOnlyList<Texture2D>
    {
        private readonly Texture2D?[] made;
        private readonly Func<int, Texture2D> paint;

        public PaintedOnDemand(int count, Func<int, Texture2D> paint)
        {
            made = new Texture2D?[Math.Max(0, count)];
            this.paint = paint;
        }

        public int Count => made.Length;

        public Texture2D this[int index] => made[index] ??= paint(index);

        public IEnumerator<Texture2D> GetEnumerator()
        {
            for (int i = 0; i < made.Length; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>
/// Plays a clip into one output texture (what a raw image shows), in game time. Preparing makes the output
/// texture; playing copies each new frame into it, so whatever shows the texture sees the clip move.
/// </summary>
public sealed class VideoPlayer : MonoBehaviour
{
    public VideoClip? clip;
    public bool isLooping = true;
    public bool playOnAwake;

    private Texture2D? output;
    private int shownFrame = -1;

    public bool isPrepared => output is not null;
    public bool isPlaying { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public double time { get; set; }
    /// <summary>The frame shown, from 0; -1 before the first.</summary>
    public long frame => shownFrame;
    /// <summary>The output texture; null until prepared.</summary>
    public Texture? texture => output;

    public void Prepare()
    {
        if (clip is null || output is not null) return;
        var first = clip.frames[0];
        output = new Texture2D(first.width, first.height) { name = clip.name, filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        Show(0);
    }

    public void Play()
    {
        Prepare();
        if (clip is null) return;
        isPlaying = true;
    }

    public void Pause() => isPlaying = false;

    public void Stop()
    {
        isPlaying = false;
        time = 0;
        if (output is not null) Show(0);
    }

    protected override void Update()
    {
        if (!isPlaying || clip is null || output is null) return;
        time += Time.deltaTime;
        int count = clip.frames.Count;
        long index = (long)(time * clip.frameRate);
        if (index >= count)
        {
            if (!isLooping)
            {
                isPlaying = false;
                Show(count - 1);
                return;
            }
            time %= clip.length;
            index %= count;
        }
        Show((int)index);
    }

    private void Show(int index)
    {
        if (index == shownFrame || clip is null || output is null) return;
        var source = clip.frames[index];
        if (source.width == output.width && source.height == output.height)
        {
            source.PixelSpan.CopyTo(output.GetPixelSpan());
            output.Apply();
        }
        shownFrame = index;
    }
}
