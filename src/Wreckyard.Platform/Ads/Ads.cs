using Wreckyard.Engine;

namespace Wreckyard.Platform;

/// <summary>
/// What the three ad formats share: a unit id, a load that completes on a later frame, and events that
/// reach their handlers on the main loop.
/// </summary>
public abstract class Ad
{
    internal int loadGeneration;

    public string AdUnitId { get; }
    public AdFormat Format { get; }
    public AdState State { get; internal set; } = AdState.Created;
    /// <summary>The request of the last load, or null if it was never loaded.</summary>
    public AdRequest? LastRequest { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    protected Ad(string adUnitId, AdFormat format)
    {
        AdUnitId = adUnitId ?? "";
        Format = format;
        AdsSdk.EnsureRunning();
    }

    public bool IsDestroyed => State == AdState.Destroyed;

    public bool IsLoaded() => State == AdState.Loaded;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            Debug.LogWarning($"Ads: a destroyed {Format} ad ({AdUnitId}) was asked to load; ignored.");
            return;
        }
        LastRequest = request;
        State = AdState.Loading;
        loadGeneration++;
        AdsSdk.QueueLoad(this, request);
    }

    public virtual void Destroy()
    {
        if (IsDestroyed) return;
        State = AdState.Destroyed;
        AdsSdk.Forget(this);
    }

    internal virtual void CompleteLoad(string? failure)
    {
        if (failure is null)
        {
            State = AdState.Loaded;
            Raise(OnAdLoaded, EventArgs.Empty);
        }
        else
        {
            State = AdState.FailedToLoad;
            Raise(OnAdFailedToLoad, new AdFailedToLoadEventArgs(failure));
        }
    }

    internal void RaiseOpening() => Raise(OnAdOpening, EventArgs.Empty);
    internal void RaiseClosed() => Raise(OnAdClosed, EventArgs.Empty);

    /// <summary>A handler's fault is logged and the others still run, as the SDKs behave.</summary>
    protected void Raise<T>(EventHandler<T>? handler, T args)
    {
        if (handler is null) return;
        foreach (var single in handler.GetInvocationList())
        {
            try { ((EventHandler<T>)single)(this, args); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    public override string ToString() => $"{Format} {AdUnitId} ({State})";
}

/// <summary>A banner: shows itself once loaded, until hidden or destroyed.</summary>
public sealed class BannerView : Ad
{
    public AdSize AdSize { get; }
    public AdPosition Position { get; }
    /// <summary>Top-left corner in density-independent units, for a banner at a custom position.</summary>
    public int X { get; }
    public int Y { get; }
    public bool IsHidden { get; private set; }

    public BannerView(string adUnitId, AdSize adSize, AdPosition position) : base(adUnitId, AdFormat.Banner)
    {
        AdSize = adSize;
        Position = position;
    }

    public BannerView(string adUnitId, AdSize adSize, int x, int y) : base(adUnitId, AdFormat.Banner)
    {
        AdSize = adSize;
        Position = AdPosition.Custom;
        X = x;
        Y = y;
    }

    /// <summary>Loaded, not hidden, not destroyed: the player sees it.</summary>
    public bool IsVisible => State == AdState.Loaded && !IsHidden;

    public void Show()
    {
        if (IsDestroyed || !IsHidden) return;
        IsHidden = false;
        if (IsVisible) AdsSdk.Presenter.ShowBanner(this);
    }

    public void Hide()
    {
        if (IsDestroyed || IsHidden) return;
        bool wasVisible = IsVisible;
        IsHidden = true;
        if (wasVisible) AdsSdk.Presenter.HideBanner(this);
    }

    public override void Destroy()
    {
        if (IsDestroyed) return;
        bool wasVisible = IsVisible;
        base.Destroy();
        if (wasVisible) AdsSdk.Presenter.HideBanner(this);
    }

    internal override void CompleteLoad(string? failure)
    {
        bool wasVisible = IsVisible;
        base.CompleteLoad(failure);
        if (IsVisible && !wasVisible) { AdsSdk.RecordShow(this); AdsSdk.Presenter.ShowBanner(this); }
    }

    /// <summary>The banner's rectangle in pixels (top-left origin) on the current screen.</summary>
    public AdRect PixelRect()
    {
        float scale = Screen.dpi / 160f;
        int screenW = (int)MathF.Round(Screen.width / scale), screenH = (int)MathF.Round(Screen.height / scale);
        var (w, h) = AdSize.Resolve(screenW, screenH);
        int x, y;
        switch (Position)
        {
            case AdPosition.Custom: x = X; y = Y; break;
            case AdPosition.Top: x = (screenW - w) / 2; y = 0; break;
            case AdPosition.Bottom: x = (screenW - w) / 2; y = screenH - h; break;
            case AdPosition.TopLeft: x = 0; y = 0; break;
            case AdPosition.TopRight: x = screenW - w; y = 0; break;
            case AdPosition.BottomLeft: x = 0; y = screenH - h; break;
            case AdPosition.BottomRight: x = screenW - w; y = screenH - h; break;
            default: x = (screenW - w) / 2; y = (screenH - h) / 2; break;
        }
        // Rounded, not truncated: a banner as wide as the screen must come out exactly as wide as the screen.
        static int Px(int dp, float k) => (int)MathF.Round(dp * k);
        return new AdRect(Px(x, scale), Px(y, scale), Px(w, scale), Px(h, scale));
    }

    public float GetHeightInPixels() => PixelRect().height;
    public float GetWidthInPixels() => PixelRect().width;
}

/// <summary>A full-screen ad. Once shown it is used up: it no longer reports itself loaded.</summary>
public sealed class InterstitialAd : Ad
{
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    public InterstitialAd(string adUnitId) : base(adUnitId, AdFormat.Interstitial) { }

    public void Show()
    {
        if (State != AdState.Loaded)
        {
            Raise(OnAdFailedToShow, new AdErrorEventArgs("The interstitial ad is not ready to be shown."));
            return;
        }
        if (!AdsSdk.Presenter.AllowsInterstitial(out var why))
        {
            Debug.Log("House ads: interstitial held back: " + why + ".");
            return;
        }
        State = AdState.Showing;
        AdsSdk.RecordShow(this);
        RaiseOpening();
        AdsSdk.Presenter.ShowInterstitial(this);
    }

    /// <summary>The player left the ad.</summary>
    internal void Close()
    {
        if (State != AdState.Showing) return;
        State = AdState.Shown;
        AdsSdk.ClearOnScreen(this);
        RaiseClosed();
    }
}

/// <summary>
/// A rewarded video. Watched to the end it pays (the earned-reward event) and is used up; closed early it
/// pays nothing and stays ready, so the same video can be offered again.
/// </summary>
public sealed class RewardedAd : Ad
{
    public event EventHandler<Reward>? OnUserEarnedReward;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    public RewardedAd(string adUnitId) : base(adUnitId, AdFormat.Rewarded) { }

    public void Show()
    {
        if (State != AdState.Loaded)
        {
            Raise(OnAdFailedToShow, new AdErrorEventArgs(State == AdState.Loading ? "The rewarded ad is still loading." : "The rewarded ad is not ready to be shown."));
            return;
        }
        State = AdState.Showing;
        AdsSdk.RecordShow(this);
        RaiseOpening();
        AdsSdk.Presenter.ShowRewarded(this);
    }

    /// <summary>The video ended: <paramref name="earned"/> when it ran to its end, false when closed early.</summary>
    internal void Finish(bool earned)
    {
        if (State != AdState.Showing) return;
        AdsSdk.ClearOnScreen(this);
        if (earned)
        {
            State = AdState.Shown;
            Raise(OnUserEarnedReward, new Reward());
        }
        else
        {
            // Keeping it ready is what lets the player try again: nothing else would ever reload it.
            State = AdState.Loaded;
        }
        RaiseClosed();
    }
}

/// <summary>A rectangle in screen pixels, top-left origin.</summary>
public readonly record struct AdRect(int x, int y, int width, int height);
