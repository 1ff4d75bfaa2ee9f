/*
 * Takes house adverts through loading, showing and closing, and reports load, open, close and
 * reward events through jobs on a worker rather than from inside the call. BeginLoad and Show
 * check and change state under the one Sync lock, then schedule a job for a due time on the clock.
 * A load or reward job takes the lock again, uses its token to see whether a reload, a new showing
 * or a destroy has overtaken it, and raises its event after releasing the lock. Drawing code polls
 * the other way, through FullScreen, GetVisibleBanners and Version. Once Dispose has run, no
 * further load or show starts.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tarnway.Platform.Ads;

/// <summary>
/// Our advertising service: loads house adverts with realistic delays and failures, shows them,
/// and reports back on its own worker thread the way a mobile ad network does. One per game host.
/// Every call returns at once and never throws; callbacks that throw are logged.
/// </summary>
public sealed partial class AdService : IDisposable
{
    /// <summary>Unit id that always serves test banners.</summary>
    public const string TestBannerUnitId = "ca-app-pub-0000000000000000/1000000001";

    /// <summary>Unit id that always serves test interstitials.</summary>
    public const string TestInterstitialUnitId = "ca-app-pub-0000000000000000/1000000002";

    /// <summary>Unit id that always serves test rewarded adverts.</summary>
    public const string TestRewardedUnitId = "ca-app-pub-0000000000000000/1000000003";

    /// <summary>Test device id that stands for any emulator or simulator.</summary>
    public const string SimulatorDeviceId = "SIMULATOR";

    private const int RecentEventCount = 6;
    private static readonly FullScreenState NothingShowing = new(FullScreenKind.None, "", null, false, 0, false, false);

    private readonly IAdClock clock;
    /// <summary>
    /// Random is not thread-safe, so it is drawn from only under Sync, in BeginLoad. The same seed
    /// gives the same adverts and failures only if loads also start in the same order.
    /// </summary>
    private readonly Random random;
    private readonly Action<string> infoLog;
    private readonly Action<string> errorLog;
    private readonly AdWorker worker;
    /// <summary>
    /// Strong references: a banner stays listed, and alive, until Destroy removes it.
    /// </summary>
    private readonly List<BannerView> banners = [];
    /// <summary>
    /// Weak references, so that being listed for the inspector does not keep an advert alive after
    /// the game has dropped it. Dead entries are pruned in RegisterLocked and Destroy, and skipped
    /// when described.
    /// </summary>
    private readonly List<WeakReference<FullScreenAd>> fullScreenAds = [];
    private readonly List<Action<InitializationStatus>> initWaiters = [];
    private readonly Queue<string> recentEvents = new();
    private RequestConfiguration requestConfiguration = new();
    private InitializationStatus? initStatus;
    private bool initStarted;
    private bool pauseOnBackground;
    /// <summary>
    /// The one full-screen advert on screen. Show sets it; Close, Destroy and Dispose clear it.
    /// While it is set, Show refuses any other advert.
    /// </summary>
    private FullScreenAd? showing;
    private bool disposed;
    /// <summary>
    /// Starts at 0 while AdDiagnostics starts its remembered version at -1, so the first Snapshot
    /// always builds its lines.
    /// </summary>
    private int version;

    /// <summary>Creates the service and starts its worker thread.</summary>
    /// <param name="clock">Time source for every delay and countdown.</param>
    /// <param name="seed">Seed of the random draws (load times, failures, house adverts).</param>
    /// <param name="options">Timings and failure rate.</param>
    /// <param name="infoLog">Information log; called from any thread.</param>
    /// <param name="errorLog">Error log; called from any thread.</param>
    public AdService(IAdClock clock, int seed, AdServiceOptions options, Action<string> infoLog, Action<string> errorLog)
    {
        this.clock = clock;
        Options = options;
        this.infoLog = infoLog;
        this.errorLog = errorLog;
        random = new Random(seed);
        MainThreadQueue = new MainThreadQueue(errorLog);
        // AdDiagnostics only stores the reference, so it does not matter that the worker is not
        // set yet.
        Inspector = new AdDiagnostics(this);
        worker = new AdWorker(clock, errorLog);
    }

    /// <summary>The service's time source.</summary>
    public IAdClock Clock => clock;

    /// <summary>The options it was created with.</summary>
    public AdServiceOptions Options { get; }

    /// <summary>Actions for the main thread; drained by <see cref="RunMainThreadQueue"/>.</summary>
    public MainThreadQueue MainThreadQueue { get; }

    /// <summary>The debugging overlay listing every advert.</summary>
    public AdDiagnostics Inspector { get; }

    /// <summary>Goes up whenever anything on screen or in the inspector changes.</summary>
    public int Version => Volatile.Read(ref version);

    /// <summary>True once initialisation has completed.</summary>
    public bool IsInitialized
    {
        get { lock (Sync) return initStatus != null; }
    }

    /// <summary>The configuration last set.</summary>
    public RequestConfiguration RequestConfiguration
    {
        get { lock (Sync) return requestConfiguration; }
    }

    /// <summary>The background-pause option as last set; it has no effect on the desktop.</summary>
    public bool PausesAppOnBackground
    {
        get { lock (Sync) return pauseOnBackground; }
    }

    /// <summary>True while a full-screen advert or the inspector covers the game, so the host keeps input from it.</summary>
    public bool TakesInput
    {
        get { lock (Sync) return showing != null || Inspector.isOpen; }
    }

    /// <summary>The full-screen advert on screen now, with its countdown; <see cref="FullScreenKind.None"/> when there is none.</summary>
    public FullScreenState FullScreen
    {
        get
        {
            lock (Sync)
            {
                if (showing == null) return NothingShowing;
                // The clock is read once here, so the countdown and the two flags below cannot
                // disagree within one state.
                double left = SecondsLeftLocked(showing);
                bool rewarded = showing.Kind == FullScreenKind.Rewarded;
                // A rewarded advert can be closed at any moment, but its last flag turns true only
                // at zero. With a close delay of 5 s, an interstitial shown at 100 has 2 s left at
                // 103 and cannot be closed until 105.
                return new FullScreenState(showing.Kind, showing.UnitId, showing.content, showing.isTestAd, left,
                    rewarded || left <= 0, rewarded && left <= 0);
            }
        }
    }

    /// <summary>
    /// Guards this service's mutable state, the adverts' own state fields and the inspector. The
    /// lock is re-entrant, so AdDiagnostics can call Schedule while already holding it.
    /// </summary>
    internal object Sync { get; } = new();

    /// <summary>True when the id has the form "ca-app-pub-" + 16 digits + "/" + 10 digits.</summary>
    public static bool IsWellFormedUnitId(string? unitId) => unitId != null && UnitIdPattern().IsMatch(unitId);

    /// <summary>Starts the service; <paramref name="onComplete"/> runs later on the worker thread. Later calls complete again.</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        if (onComplete == null) return;
        lock (Sync)
        {
            if (disposed) return;
            double now = clock.Now;
            // Already initialised: the callback still goes through the worker, so a caller never
            // sees it run inside its own call.
            if (initStatus != null)
            {
                var status = initStatus;
                worker.Schedule(now, () => Invoke(onComplete, status));
                return;
            }
            initWaiters.Add(onComplete);
            // Calls made during the delay only join the waiters. Two early calls therefore give
            // one completion job that answers both.
            if (initStarted) return;
            initStarted = true;
            worker.Schedule(now + Options.InitDelay, CompleteInitialize);
        }
    }

    /// <summary>Sets the configuration every later request is made with.</summary>
    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        if (configuration == null) return;
        lock (Sync)
        {
            // Loads already under way keep the test flag worked out when they began; only later
            // ones see the new device list.
            requestConfiguration = configuration;
            Changed();
        }
    }

    /// <summary>Whether the app pauses while in the background on iOS. Accepted and remembered; the desktop never backgrounds.</summary>
    public void SetiOSAppPauseOnBackground(bool pause)
    {
        lock (Sync) pauseOnBackground = pause;
    }

    /// <summary>Runs the queued main-thread actions. Call once per frame from the main thread.</summary>
    public void RunMainThreadQueue() => MainThreadQueue.RunPending();

    /// <summary>Fills <paramref name="into"/> with the banners on screen now. Allocates nothing once the list has grown.</summary>
    public void GetVisibleBanners(List<BannerFrame> into)
    {
        into.Clear();
        lock (Sync)
        {
            foreach (var banner in banners)
            {
                // Visibility is kept apart from loading, so a banner may be shown before its
                // advert arrives and appears once it does. A reload clears the content, which
                // takes the banner off screen until the new load succeeds.
                if (banner.visible && banner.state == AdLoadState.Loaded && banner.content != null)
                    into.Add(new BannerFrame(banner.Size, banner.Position, banner.content, banner.isTestAd));
            }
        }
    }

    /// <summary>The host's close button for whichever full-screen advert is on screen.</summary>
    public bool CloseFullScreen()
    {
        FullScreenAd? ad;
        // The lock is released before Close takes it again. If another thread closes the advert in
        // between, Close finds that it is no longer the one showing and returns false.
        lock (Sync) ad = showing;
        return ad != null && Close(ad);
    }

    /// <summary>Waits until the worker has delivered everything due by the clock. False on timeout.</summary>
    public bool WaitIdle(TimeSpan timeout) => worker.WaitIdle(timeout);

    /// <summary>Stops the worker; pending callbacks are dropped.</summary>
    public void Dispose()
    {
        lock (Sync)
        {
            if (disposed) return;
            disposed = true;
            showing = null;
            Inspector.isOpen = false;
            Changed();
        }
        // Outside the lock, so that a job waiting for Sync can get it, see the disposed flag and
        // return while the worker is being stopped.
        worker.Dispose();
    }

    internal void Register(BannerView banner)
    {
        lock (Sync)
        {
            if (!disposed) banners.Add(banner);
        }
    }

    /// <summary>
    /// Starts a load, or a reload that discards the advert's current content. The outcome is
    /// decided here, under the lock, but delivered later by CompleteLoad, and an invalid request
    /// also fails through the worker instead of throwing at the caller.
    /// </summary>
    internal void BeginLoad(AdUnit ad, AdRequest request)
    {
        string? refused = null;
        try
        {
            lock (Sync)
            {
                if (disposed) return;
                if (ad.state is AdLoadState.Destroyed or AdLoadState.Showing)
                {
                    refused = $"AdService: {ad.KindName} {ad.UnitId} cannot load while {ad.state.ToString().ToLowerInvariant()}";
                    return;
                }
                // Makes any load still pending stale. If load 1 is waiting when load 2 begins, the
                // job holding token 1 no longer matches and changes nothing.
                long token = ++ad.loadToken;
                ad.state = AdLoadState.Loading;
                ad.lastError = null;
                ad.content = null;
                // Registered before validation, so an advert whose request is refused as invalid
                // still appears in the inspector.
                if (ad is FullScreenAd fullScreen) RegisterLocked(fullScreen);

                double now = clock.Now;
                var error = Validate(ad, request);
                // An invalid request keeps this due time and fails without the simulated delay; it
                // also uses up no random draws.
                double due = now;
                HouseAd? content = null;
                if (error == null)
                {
                    // Spreads load times evenly between the two limits: with limits of 1 and 3 s,
                    // a draw of 0.25 gives 1.5 s.
                    due = now + Options.LoadTimeMin + (Options.LoadTimeMax - Options.LoadTimeMin) * random.NextDouble();
                    // NextDouble is at least 0 and below 1, so a rate of 0 never fails a load and
                    // a rate of 1 always does.
                    bool noFill = random.NextDouble() < Options.FailureRate;
                    var creatives = Options.HouseAds;
                    // Drawn even when the load is going to fail, which keeps the number of draws
                    // per valid load independent of the outcome. CompleteLoad discards the content
                    // if there is an error. An empty list leaves the content null and ends as no
                    // fill.
                    if (creatives.Count > 0) content = creatives[random.Next(creatives.Count)];
                    if (noFill || content == null) error = new AdError(AdError.NoFill, "No fill: the request was fine but no advert is available right now.");
                }
                bool isTest = ad.AcceptsTestUnit(ad.UnitId) || requestConfiguration.TestDeviceIds.Contains(Options.DeviceId);
                Changed();
                worker.Schedule(due, () => CompleteLoad(ad, token, error, content, isTest));
            }
        }
        catch (Exception e)
        {
            Error("AdService: load failed to start: " + e);
        }
        finally
        {
            // Logged outside the lock: the host's log may take locks of its own.
            if (refused != null) Info(refused);
        }
    }

    internal void SetBannerVisible(BannerView banner, bool visible)
    {
        lock (Sync)
        {
            if (banner.state == AdLoadState.Destroyed || banner.visible == visible) return;
            banner.visible = visible;
            Changed();
        }
    }

    /// <summary>
    /// Takes the advert out of service for good, since BeginLoad refuses a destroyed one. Repeated
    /// calls do nothing.
    /// </summary>
    internal void Destroy(AdUnit ad)
    {
        lock (Sync)
        {
            if (ad.state == AdLoadState.Destroyed) return;
            ad.state = AdLoadState.Destroyed;
            // Raising both tokens makes pending load and reward jobs drop out when they run.
            ad.loadToken++;
            if (ad is BannerView banner) banners.Remove(banner);
            if (ad is FullScreenAd fullScreen)
            {
                fullScreen.showToken++;
                // Clears the screen without scheduling the closed event, which only Close does.
                if (showing == fullScreen) showing = null;
                fullScreenAds.RemoveAll(w => !w.TryGetTarget(out var other) || other == fullScreen);
                fullScreen.registered = false;
            }
            Changed();
        }
    }

    /// <summary>
    /// Puts a loaded advert on screen if nothing else is showing. A refusal is logged and raises no
    /// event.
    /// </summary>
    internal void Show(FullScreenAd ad)
    {
        string? refused = null;
        try
        {
            lock (Sync)
            {
                if (disposed) return;
                if (ad.state != AdLoadState.Loaded)
                {
                    refused = $"AdService: {ad.KindName} {ad.UnitId} is not loaded ({ad.state.ToString().ToLowerInvariant()}); nothing shown";
                    return;
                }
                if (showing != null)
                {
                    refused = $"AdService: {ad.KindName} {ad.UnitId} not shown: another full-screen advert is on screen";
                    return;
                }
                double now = clock.Now;
                ad.state = AdLoadState.Showing;
                ad.shownAt = now;
                ad.closedAfterReward = false;
                // Ties the reward job to this showing, so one left over from an earlier showing
                // cannot pay out for it.
                long token = ++ad.showToken;
                showing = ad;
                Record(ad, "showing");
                Changed();
                // The reward is timed from the same clock reading as shownAt, so it falls due just
                // as the countdown reaches zero: shown at 100 with a duration of 30 s, both happen
                // at 130.
                worker.Schedule(now, ad.RaiseOpening);
                if (ad is RewardedAd rewarded)
                    worker.Schedule(now + Options.RewardedDuration, () => RewardDue(rewarded, token));
            }
        }
        catch (Exception e)
        {
            Error("AdService: show failed: " + e);
        }
        finally
        {
            if (refused != null) Info(refused);
        }
    }

    /// <summary>
    /// Returns false if this advert is not the one showing, or if it is an interstitial still
    /// counting down. A rewarded advert may close early, at the cost of its reward.
    /// </summary>
    internal bool Close(FullScreenAd ad)
    {
        lock (Sync)
        {
            if (showing != ad) return false;
            double now = clock.Now;
            bool rewarded = ad.Kind == FullScreenKind.Rewarded;
            if (!rewarded && SecondsLeftLocked(ad) > 0) return false;
            // Remembers that the full time had passed. The player can close at that very moment,
            // before the worker has run RewardDue, and this flag lets the reward through even so.
            ad.closedAfterReward = rewarded && SecondsLeftLocked(ad) <= 0;
            ad.state = AdLoadState.Used;
            showing = null;
            Record(ad, rewarded && !ad.closedAfterReward ? "closed early, no reward" : "closed");
            Changed();
            worker.Schedule(now, ad.RaiseClosed);
            return true;
        }
    }

    internal double SecondsLeft(FullScreenAd ad)
    {
        lock (Sync) return showing == ad ? SecondsLeftLocked(ad) : 0;
    }

    internal void Raise<T>(EventHandler<T>? handler, object sender, T args)
    {
        if (handler == null) return;
        // Handlers are called one by one because invoking the whole delegate would stop at the
        // first exception and leave the remaining handlers uncalled.
        foreach (var single in handler.GetInvocationList())
        {
            try
            {
                ((EventHandler<T>)single)(sender, args);
            }
            catch (Exception e)
            {
                Error("AdService: advert event handler failed: " + e);
            }
        }
    }

    internal void Invoke<T>(Action<T> callback, T arg)
    {
        try
        {
            callback(arg);
        }
        catch (Exception e)
        {
            Error("AdService: callback failed: " + e);
        }
    }

    internal void Schedule(Action job)
    {
        lock (Sync)
        {
            if (!disposed) worker.Schedule(clock.Now, job);
        }
    }

    /// <summary>
    /// Call under Sync: the volatile write makes the new value visible to Version, which reads
    /// without the lock, but the increment itself is not atomic and two unlocked callers could lose
    /// one.
    /// </summary>
    internal void Changed() => Volatile.Write(ref version, version + 1);

    internal void Info(string line) => SafeLog.Write(infoLog, line);

    internal void Error(string line) => SafeLog.Write(errorLog, line);

    /// <summary>The inspector's lines; call under the lock.</summary>
    internal void DescribeLocked(List<string> lines)
    {
        lines.Add(initStatus != null ? "Service: initialised" : initStarted ? "Service: initialising" : "Service: not initialised");
        lines.Add($"Child-directed treatment: {requestConfiguration.TagForChildDirectedTreatment}; test devices: " +
                  (requestConfiguration.TestDeviceIds.Count == 0 ? "none" : string.Join(", ", requestConfiguration.TestDeviceIds)));
        foreach (var banner in banners) lines.Add(Describe(banner));
        foreach (var weak in fullScreenAds)
        {
            if (weak.TryGetTarget(out var ad)) lines.Add(Describe(ad));
        }
        if (banners.Count == 0 && fullScreenAds.Count == 0) lines.Add("No adverts");
        if (recentEvents.Count > 0)
        {
            lines.Add("Recent:");
            lines.AddRange(recentEvents);
        }
    }

    internal bool InitializedLocked => initStatus != null;

    private static string Describe(AdUnit ad)
    {
        string state = ad.state.ToString().ToLowerInvariant();
        if (ad.state == AdLoadState.Failed && ad.lastError != null) state += ": " + ad.lastError.Message;
        // The flag is written only when a load completes, so during a reload it still describes
        // the previous advert. Hence the check on the state, where both alternatives belong to the
        // one pattern.
        string test = ad.isTestAd && ad.state is AdLoadState.Loaded or AdLoadState.Showing ? " (test ad)" : "";
        return $"{char.ToUpperInvariant(ad.KindName[0])}{ad.KindName[1..]} {ad.UnitId}{ad.DescribeExtra()}: {state}{test}";
    }

    /// <summary>
    /// Returns the first problem found, or null if the request may go ahead. The order matters: a
    /// test unit id skips the known-ids check but must suit the kind of advert, and a null
    /// KnownUnitIds turns that check off.
    /// </summary>
    private AdError? Validate(AdUnit ad, AdRequest? request)
    {
        if (request == null) return new AdError(AdError.InvalidRequest, "Invalid request: no ad request was given.");
        if (!IsWellFormedUnitId(ad.UnitId))
        {
            return new AdError(AdError.InvalidRequest,
                $"Invalid request: the ad unit id \"{ad.UnitId}\" is malformed; it must be \"ca-app-pub-\" followed by 16 digits, \"/\" and 10 digits.");
        }
        bool isTestUnit = ad.UnitId is TestBannerUnitId or TestInterstitialUnitId or TestRewardedUnitId;
        if (isTestUnit && !ad.AcceptsTestUnit(ad.UnitId))
        {
            return new AdError(AdError.InvalidRequest,
                $"Invalid request: the test ad unit id \"{ad.UnitId}\" does not serve {ad.KindName} adverts.");
        }
        if (!isTestUnit && Options.KnownUnitIds != null && !Options.KnownUnitIds.Contains(ad.UnitId))
        {
            return new AdError(AdError.InvalidRequest,
                $"Invalid request: the ad unit id \"{ad.UnitId}\" is unknown to this app.");
        }
        return null;
    }

    private void CompleteInitialize()
    {
        InitializationStatus status;
        Action<InitializationStatus>[] waiters;
        lock (Sync)
        {
            if (disposed) return;
            status = new InitializationStatus([new AdapterStatus("Tarnway house adverts", true, "Ready", Options.InitDelay)]);
            initStatus = status;
            // Copied so the callbacks can run without the lock. A waiter that calls Initialize
            // again finds the status set and gets a job of its own.
            waiters = [.. initWaiters];
            initWaiters.Clear();
            Changed();
        }
        Info("AdService: initialised");
        foreach (var waiter in waiters) Invoke(waiter, status);
    }

    private void CompleteLoad(AdUnit ad, long token, AdError? error, HouseAd? content, bool isTest)
    {
        lock (Sync)
        {
            // Drops the result if a newer load or a destroy has changed the token, so the advert
            // keeps its newer state and raises no event for the old load.
            if (disposed || ad.loadToken != token || ad.state != AdLoadState.Loading) return;
            ad.state = error == null ? AdLoadState.Loaded : AdLoadState.Failed;
            ad.lastError = error;
            ad.content = error == null ? content : null;
            ad.isTestAd = isTest;
            Record(ad, error == null ? "loaded" : "failed: " + error.Message);
            Changed();
        }
        if (error == null)
        {
            Info($"AdService: {ad.KindName} {ad.UnitId} loaded");
            ad.RaiseLoaded();
        }
        else
        {
            Info($"AdService: {ad.KindName} {ad.UnitId} failed to load: {error.Message}");
            ad.RaiseFailedToLoad(error);
        }
    }

    private void RewardDue(RewardedAd ad, long token)
    {
        lock (Sync)
        {
            if (disposed || ad.showToken != token) return;
            // Pays out while the advert is still up, or if it was closed after its full time. One
            // closed early is in the Used state without the flag and earns nothing.
            if (ad.state != AdLoadState.Showing && !(ad.state == AdLoadState.Used && ad.closedAfterReward)) return;
            Record(ad, "reward earned");
            Changed();
        }
        ad.RaiseReward(Options.Reward);
    }

    /// <summary>
    /// Worked out from the clock on each read and never below zero, so the countdown needs no timer
    /// and does not raise the version. Meaningful only for an advert that has been shown, as it
    /// relies on shownAt.
    /// </summary>
    private double SecondsLeftLocked(FullScreenAd ad)
    {
        double length = ad.Kind == FullScreenKind.Rewarded ? Options.RewardedDuration : Options.InterstitialCloseDelay;
        return Math.Max(0, ad.shownAt + length - clock.Now);
    }

    private void RegisterLocked(FullScreenAd ad)
    {
        if (ad.registered) return;
        fullScreenAds.RemoveAll(w => !w.TryGetTarget(out _));
        fullScreenAds.Add(new WeakReference<FullScreenAd>(ad));
        ad.registered = true;
    }

    /// <summary>
    /// Call under Sync, and follow it with Changed so that the inspector rebuilds its lines. With
    /// six events kept, the seventh pushes out the first.
    /// </summary>
    private void Record(AdUnit ad, string what)
    {
        if (recentEvents.Count == RecentEventCount) recentEvents.Dequeue();
        // The time is padded to seven characters so entries line up, and the invariant culture
        // keeps the decimal point: 12.34 is written as three spaces and then 12.3s.
        recentEvents.Enqueue(string.Create(CultureInfo.InvariantCulture, $"{clock.Now,7:0.0}s {ad.KindName} {ad.UnitId}: {what}"));
    }

    /// <summary>
    /// Uses [0-9] because \d in .NET also matches digits of other scripts.
    /// </summary>
    [GeneratedRegex(@"^ca-app-pub-[0-9]{16}/[0-9]{10}$", RegexOptions.CultureInvariant)]
    private static partial Regex UnitIdPattern();
}
