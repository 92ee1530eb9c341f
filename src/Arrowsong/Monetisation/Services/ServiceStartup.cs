using System.Net.NetworkInformation;
using System.Reactive.Linq;
using System.Reactive.Subjects;
using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Platform;
using Arrowsong.Engine.Reactive;

namespace Arrowsong.Monetisation.Services;

/// <summary>
/// Starts the outside services in order once the game runs and watches reachability once a second (real time):
/// each reading is what the operating system says about the network, goes into the application's reachability,
/// shows or hides the no-internet notice, and reaches <see cref="InternetSubject"/> when it changes. The consent step
/// and the app-open ads start at the first online reading within a minute; the other ads one second after the first
/// reading, once consent is done; analytics and remote configuration two seconds after it.
/// </summary>
public sealed class ServiceStartup : Component
{
    public const double ConsentWindowSeconds = 60;

    public bool initConsent = true;
    public bool initAppOpenAds = true;
    public bool initAds = true;
    public bool initAnalytics = true;

    public readonly Subject<bool> InternetSubject = new();

    private readonly List<IDisposable> _subscriptions = new();
    private bool? _last;
    private bool _firstReading = true;
    private bool _consentStarted;
    private bool _adsDue;
    private Action? _startConsent;
    private double _startedAt;
    private double _nextReading;

    private static readonly Func<bool> OperatingSystem = OperatingSystemReachability;

    static ServiceStartup() => RunStatics.Register(() => Reachability = OperatingSystem);

    /// <summary>How a reading is taken; the operating system's network availability unless a test says otherwise.</summary>
    public static Func<bool> Reachability { get; set; } = OperatingSystem;

    // The operating system is asked on a worker thread: the answer walks every network interface and allocates
    // some kilobytes, which a played frame must not. The main thread takes the last answer (the first is awaited).
    // The query is one work item made once: queuing a delegate with its state would wrap them anew every second.
    private readonly OsQuery _query = new();

    public bool InternetAvailable
    {
        get
        {
            if (!ReferenceEquals(Reachability, OperatingSystem)) return Reachability();
            if (_query.answer < 0) _query.answer = OperatingSystemReachability() ? 1 : 0;
            else if (Interlocked.Exchange(ref _query.asking, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(_query, preferLocal: false);
            return _query.answer == 1;
        }
    }

    private sealed class OsQuery : IThreadPoolWorkItem
    {
        public volatile int answer = -1; // -1: none yet, 0: offline, 1: online
        public int asking;

        public void Execute()
        {
            answer = OperatingSystemReachability() ? 1 : 0;
            Volatile.Write(ref asking, 0);
        }
    }

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Start()
    {
        _startedAt = Engine.Timing.Time.RealElapsedAsDouble;
        _nextReading = _startedAt + 1;
    }

    // once a second of real time; counted here rather than by a timer stream, whose every tick allocates
    protected override void Update()
    {
        double now = Engine.Timing.Time.RealElapsedAsDouble;
        if (now < _nextReading) return;
        _nextReading = Math.Max(_nextReading + 1, now);
        Reading();
    }

    protected override void OnDestroy()
    {
        foreach (var s in _subscriptions) s.Dispose();
        _subscriptions.Clear();
        InternetSubject.OnCompleted();
    }

    private void Reading()
    {
        bool online = InternetAvailable;
        GameEngine.RequireCurrent().Application.InternetReachability =
            online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        if (_last != online)
        {
            _last = online;
            InternetSubject.OnNext(online);
        }
        if (online) InternetNotAvailable.Instance?.HideLoading();
        else InternetNotAvailable.Instance?.ShowLoading();

        if (online && !_consentStarted && Engine.Timing.Time.RealElapsedAsDouble - _startedAt <= ConsentWindowSeconds + 1)
        {
            _consentStarted = true;
            MatchQuiet.Run(_startConsent ??= StartConsent);
        }
        if (!_firstReading) return;
        _firstReading = false;
        if (initAds) Later(1, () => { _adsDue = true; StartAdsWhenConsented(); });
        if (initAnalytics) Later(2, () => AnalyticsService.Instance?.Initialize());
    }

    private void StartConsent()
    {
        if (initConsent)
        {
            var consent = ConsentStep.Instance;
            if (consent != null)
            {
                consent.Done += StartAdsWhenConsented;
                consent.Initialize();
            }
        }
        if (initAppOpenAds) AdService.Instance?.StartAppOpen();
        StartAdsWhenConsented();
    }

    // ads never start before the consent step has finished
    private void StartAdsWhenConsented()
    {
        if (!_adsDue) return;
        if (initConsent && ConsentStep.IsExist is false) return;
        if (initConsent && ConsentStep.Instance?.IsDone != true) return;
        _adsDue = false;
        AdService.Instance?.Initialize();
    }

    // a step due during a match waits for its end (MatchQuiet): bringing a service up allocates
    private void Later(double seconds, Action action)
    {
        Action step = () => { if (this.IsAlive()) action(); };
        _subscriptions.Add(Observable.Timer(TimeSpan.FromSeconds(seconds), Schedulers.MainThread).Subscribe(_ => MatchQuiet.Run(step)));
    }

    private static bool OperatingSystemReachability()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException e)
        {
            Log.Warning("Reachability could not be read: " + e.Message);
            return false;
        }
    }
}
