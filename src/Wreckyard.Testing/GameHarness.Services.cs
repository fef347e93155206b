using Wreckyard.Platform;

namespace Wreckyard.Testing;

public sealed partial class GameHarness
{
    private readonly List<string> analyticsEvents = new();

    /// <summary>The house-ad network: what was requested and shown, and the rewarded video on screen.</summary>
    public AdsProbe Ads { get; } = new();

    /// <summary>The analytics events sent in this run.</summary>
    public AnalyticsProbe Analytics => new(analyticsEvents);

    /// <summary>The recording notification service: nothing reaches the desktop. Reading it waits for the reminders' worker.</summary>
    public PendingListNotifications Notifications
    {
        get
        {
            WaitForWorkers();
            return notifications;
        }
        private set => notifications = value;
    }

    private PendingListNotifications notifications = new();

    /// <summary>Work the game handed to a worker thread (the reminders) is done before a test looks at what it did.</summary>
    private static void WaitForWorkers()
    {
        if (!LocalNotifications.WaitForPending(TimeSpan.FromSeconds(10)))
            throw new TimeoutException("The reminders' worker did not finish within 10 s.");
    }

    /// <summary>Wires the platform's recorders; runs after the statics reset, before the content boots.</summary>
    private void WireServices()
    {
        analyticsEvents.Clear();
        AnalyticsSdk.eventLogged += name => analyticsEvents.Add(name);
        Notifications = new PendingListNotifications();
        LocalNotifications.Service = Notifications;
    }

    /// <summary>After the content booted: keep ad cards off the screen unless the test wants them.</summary>
    private void AfterContentBoot()
    {
        if (!Options.ShowAds) AdsSdk.Presenter = new HiddenAdPresenter(payRewardsAtOnce: false);
    }

    public readonly struct AnalyticsProbe
    {
        private readonly List<string> events;
        internal AnalyticsProbe(List<string> events) => this.events = events;

        /// <summary>Event names sent, in order.</summary>
        public IReadOnlyList<string> Events => events;
    }

    public sealed class AdsProbe
    {
        /// <summary>Every ad load asked for, in order, with its request.</summary>
        public IReadOnlyList<AdRequestRecord> Requests => AdsSdk.Requests;

        /// <summary>Every ad that went on screen, in order (with ShowAds off it is recorded, not drawn).</summary>
        public IReadOnlyList<AdShowRecord> Shown => AdsSdk.Shows;

        public int Count(AdFormat format)
        {
            int n = 0;
            foreach (var s in AdsSdk.Shows) if (s.Format == format) n++;
            return n;
        }

        public bool RewardedOnScreen => AdsSdk.RewardedOnScreen is not null;

        /// <summary>Banners the player would see now.</summary>
        public List<BannerView> VisibleBanners()
        {
            var list = new List<BannerView>();
            AdsSdk.VisibleBanners(list);
            return list;
        }

        /// <summary>The rewarded video on screen runs to its end: the reward is paid now.</summary>
        public void CompleteRewarded() => AdsSdk.FinishRewarded(OnScreen(), earned: true);

        /// <summary>The player closes the rewarded video on screen before its end: nothing is paid.</summary>
        public void CloseRewardedEarly() => AdsSdk.FinishRewarded(OnScreen(), earned: false);

        private static RewardedAd OnScreen() =>
            AdsSdk.RewardedOnScreen ?? throw new InvalidOperationException(
                "No rewarded video is on screen: nothing asked for one, or it was not loaded yet when it was asked to show.");
    }
}
