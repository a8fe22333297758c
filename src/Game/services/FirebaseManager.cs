using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Starts the analytics and push-messaging service once per run and logs a first event; kept across scene loads.</summary>
public class FirebaseManager : Behaviour
{
    public const string TestEvent = "Analytics test";

    AnalyticsApp? _app;
    GameLog _log = null!;

    /// <summary>The service's app object once its dependencies were found available.</summary>
    public AnalyticsApp? App => _app;

    protected override void Awake()
    {
        _log = Log;
        if (!Singles.ClaimOrDestroy(this)) return;
        DontDestroyOnLoad(gameObject);
        InitializeFirebase();
    }

    protected override void OnDestroy()
    {
        Singles.Release(this);
    }

    public void InitializeFirebase()
    {
        var analytics = Analytics.For(World);
        var log = _log;
        // May complete on a worker thread: touches only the service, _app and the log.
        analytics.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            if (task.IsFaulted)
            {
                log.Error("[FIREBASE] Could not resolve all dependecies: " + task.Exception!.GetBaseException().Message);
                return;
            }
            var status = task.Result;
            if (status == AnalyticsDependencyStatus.Available)
            {
                _app = analytics.DefaultInstance;
                analytics.LogEvent(TestEvent);
                log.Info("Firebase Initialized");
            }
            else log.Error("[FIREBASE] Could not resolve all dependecies: " + status);
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    public void OnMessageReceived(object? sender, AnalyticsMessageReceivedEventArgs? e)
    {
        if (e?.Message is { Notification: { } n } m)
            _log.Info($"[FIREBASE] From: {m.From}, Title: {n.Title}, Text: {n.Body}");
    }

    public void OnTokenReceived(object? sender, AnalyticsTokenReceivedEventArgs? e)
    {
        // The token is a credential: its arrival is logged, never its value.
        if (e != null) _log.Info("[FIREBASE] Received a new registration token");
    }
}
