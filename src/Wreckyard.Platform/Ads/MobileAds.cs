using System.Collections.Concurrent;
using Wreckyard.Engine;

namespace Wreckyard.Platform;

/// <summary>
/// The advertising SDK's start-up. Our desktop build serves house ads only, but keeps the SDK's shape:
/// start-up reports its completion from a worker thread, and whoever cares hands that back to the main
/// loop through <see cref="MobileAdsEventExecutor"/>.
/// </summary>
public static class MobileAds
{
    private static RequestConfiguration configuration = new RequestConfiguration.Builder().build();

    public static bool iOSAppPauseOnBackground { get; private set; }

    /// <summary>True once the SDK has finished starting (its completion was reported).</summary>
    public static bool isInitialized { get; private set; }

    /// <summary>How many times start-up was asked for in this run.</summary>
    public static int initializeCalls { get; private set; }

    public static void SetiOSAppPauseOnBackground(bool pause) => iOSAppPauseOnBackground = pause;

    public static void SetRequestConfiguration(RequestConfiguration requestConfiguration) => configuration = requestConfiguration;

    public static RequestConfiguration GetRequestConfiguration() => configuration;

    /// <summary>
    /// Starts the SDK. The completion callback runs on a worker thread, as the phone SDKs do; the call
    /// returns only after it ran, so the main-loop hand-off always lands on the next frame.
    /// </summary>
    public static void Initialize(Action<InitializationStatus> initCompleteAction)
    {
        AdsSdk.EnsureRunning();
        initializeCalls++;
        var status = new InitializationStatus();
        Exception? fault = null;
        var worker = new Thread(() =>
        {
            isInitialized = true;
            try { initCompleteAction(status); }
            catch (Exception e) { fault = e; }
        })
        { IsBackground = true, Name = "ads-init" };
        worker.Start();
        worker.Join();
        if (fault is not null) Debug.LogException(fault);
    }

    [StaticReset]
    private static void ResetStatics()
    {
        configuration = new RequestConfiguration.Builder().build();
        iOSAppPauseOnBackground = false;
        isInitialized = false;
        initializeCalls = 0;
    }
}

/// <summary>Runs work handed over from any thread on the main loop, at the start of the next frame.</summary>
public static class MobileAdsEventExecutor
{
    private static readonly ConcurrentQueue<Action> queue = new();

    public static void ExecuteInUpdate(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    internal static void RunQueued()
    {
        while (queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    [StaticReset]
    private static void ResetStatics() => queue.Clear();
}

/// <summary>
/// The mediation adapter of our second ad network. It only keeps the GDPR consent it was given, which
/// is all the game tells it.
/// </summary>
public static class PartnerNetworkAdapter
{
    /// <summary>Null until the game passes the player's answer.</summary>
    public static bool? gdprConsent { get; private set; }

    public static void SetGDPRConsent(bool consent) => gdprConsent = consent;

    [StaticReset]
    private static void ResetStatics() => gdprConsent = null;
}
