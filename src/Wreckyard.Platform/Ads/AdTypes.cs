namespace Wreckyard.Platform;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center, Custom }

/// <summary>
/// A banner's size in density-independent units (1 unit = 1 pixel at 160 dpi). The smart size spans the
/// screen's width and picks its height from the screen's height.
/// </summary>
public sealed class AdSize
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize IABBanner = new(468, 60);
    public static readonly AdSize Leaderboard = new(728, 90);
    public static readonly AdSize SmartBanner = new(0, 0, isSmart: true);

    public int Width { get; }
    public int Height { get; }
    public bool IsSmartBanner { get; }

    public AdSize(int width, int height) : this(width, height, false) { }

    private AdSize(int width, int height, bool isSmart)
    {
        Width = width;
        Height = height;
        IsSmartBanner = isSmart;
    }

    /// <summary>The size this banner takes on a screen of the given size in density-independent units.</summary>
    public (int width, int height) Resolve(int screenWidthDp, int screenHeightDp)
    {
        if (!IsSmartBanner) return (Width, Height);
        int height = screenHeightDp <= 400 ? 32 : screenHeightDp <= 720 ? 50 : 90;
        return (screenWidthDp, height);
    }

    public override string ToString() => IsSmartBanner ? "smart" : $"{Width}x{Height}";
}

public enum TagForChildDirectedTreatment { Unspecified = -1, False = 0, True = 1 }

/// <summary>Settings that apply to every request of the run.</summary>
public sealed class RequestConfiguration
{
    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; private init; } = TagForChildDirectedTreatment.Unspecified;
    public IReadOnlyList<string> TestDeviceIds { get; private init; } = Array.Empty<string>();

    public sealed class Builder
    {
        private TagForChildDirectedTreatment tag = TagForChildDirectedTreatment.Unspecified;
        private readonly List<string> testDevices = new();

        public Builder SetTagForChildDirectedTreatment(TagForChildDirectedTreatment value) { tag = value; return this; }
        public Builder SetTestDeviceIds(IEnumerable<string> ids) { testDevices.Clear(); testDevices.AddRange(ids); return this; }
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "the ad SDK's own name")]
        public RequestConfiguration build() => new() { TagForChildDirectedTreatment = tag, TestDeviceIds = testDevices.ToArray() };
    }
}

/// <summary>One ad request: who asks (test devices, keywords), how to treat the audience, and network extras.</summary>
public sealed class AdRequest
{
    public const string TestDeviceSimulator = "SIMULATOR";

    public IReadOnlyList<string> TestDevices { get; private init; } = Array.Empty<string>();
    public IReadOnlyList<string> Keywords { get; private init; } = Array.Empty<string>();
    /// <summary>Null when the request leaves it to the run's configuration.</summary>
    public bool? TagForChildDirectedTreatment { get; private init; }
    public IReadOnlyDictionary<string, string> Extras { get; private init; } = new Dictionary<string, string>();

    /// <summary>True when the request asks for non-personalised ads.</summary>
    public bool IsNonPersonalized => Extras.TryGetValue("npa", out var v) && v == "1";

    public override string ToString()
    {
        var extras = string.Join(",", Extras.Select(e => e.Key + "=" + e.Value));
        return $"request(devices={TestDevices.Count}, keywords={string.Join(",", Keywords)}, extras={extras})";
    }

    public sealed class Builder
    {
        private readonly List<string> devices = new();
        private readonly List<string> keywords = new();
        private bool? childDirected;
        private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

        public Builder AddTestDevice(string deviceId) { devices.Add(deviceId); return this; }
        public Builder AddKeyword(string keyword) { keywords.Add(keyword); return this; }
        public Builder TagForChildDirectedTreatment(bool value) { childDirected = value; return this; }
        public Builder AddExtra(string key, string value) { extras[key] = value; return this; }

        public AdRequest Build() => new()
        {
            TestDevices = devices.ToArray(),
            Keywords = keywords.ToArray(),
            TagForChildDirectedTreatment = childDirected,
            Extras = new Dictionary<string, string>(extras, StringComparer.Ordinal),
        };
    }
}

public sealed class InitializationStatus
{
    /// <summary>The ad networks that took part, with their readiness; ours are the house ads only.</summary>
    public IReadOnlyDictionary<string, bool> AdapterStatusMap { get; } = new Dictionary<string, bool> { ["house"] = true };
}

public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public string Message { get; }
    public AdFailedToLoadEventArgs(string message) => Message = message;
}

public sealed class AdErrorEventArgs : EventArgs
{
    public string Message { get; }
    public AdErrorEventArgs(string message) => Message = message;
}

/// <summary>What a rewarded video pays (the game pays by its own rules; this is what the network reports).</summary>
public sealed class Reward : EventArgs
{
    public string Type { get; init; } = "coins";
    public double Amount { get; init; } = 1;
}

public enum AdFormat { Banner, Interstitial, Rewarded }

/// <summary>Where an ad is in its life.</summary>
public enum AdState { Created, Loading, Loaded, FailedToLoad, Showing, Shown, Destroyed }
