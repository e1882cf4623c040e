using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Sequences;

namespace Quillmarch.Game;

/// <summary>
/// Starts the outside services the app needs once per run and that no screen talks to afterwards: error reports
/// to the crash reporter, the attribution SDK (and its conversion data), the social SDK, and on request the
/// daily local notification.
/// Rules:
/// - Every error or exception of the log reaches the crash reporter as its message followed by its stack trace;
///   warnings and plain lines do not. A report that fails is dropped with a warning and never reports itself.
/// - The attribution developer key is the app's setting (<see cref="ServicePlatform.AttributionDeveloperKey"/>).
/// - It lives for the whole run; the run's one creation place makes it once (no duplicate check of its own).
/// </summary>
public sealed class CommonService : Component, IConversionDataListener
{
    public const string NotificationTitle = "Quillmarch";
    public const string NotificationBody = "Can you solve puzzle";
    public const string NotificationCategory = "notification.category.default";
    public static readonly TimeSpan NotificationFirstDelay = TimeSpan.FromHours(24);
    public static readonly TimeSpan NotificationRepeat = TimeSpan.FromDays(1);

    public ICrashReporter crashReporter = null!;
    public IAttributionKit attribution = null!;
    public ISocialKit social = null!;
    public IServicesKit kit = null!;
    public string developerKey = "";

    private bool _reporting;

    protected override void Awake()
    {
        Runtime.Log.MessageLogged += OnMessageLogged;
        GameObject.DontDestroyOnLoad();
    }

    protected override void OnDestroy() => Runtime.Log.MessageLogged -= OnMessageLogged;

    private void OnMessageLogged(LogEntry entry) => HandleException(entry.Message, entry.StackTrace, entry.Level);

    public void HandleException(string condition, string stackTrace, LogLevel type)
    {
        if (type is not (LogLevel.Error or LogLevel.Exception) || _reporting) return;
        _reporting = true;
        try { crashReporter.Log(stackTrace.Length == 0 ? condition : condition + Environment.NewLine + stackTrace); }
        catch (Exception e) { Runtime.Log.Warning($"Crash report dropped: {e.Message}"); }
        finally { _reporting = false; }
    }

    protected override void Start()
    {
        attribution.Start(developerKey, "", this);
        attribution.StartTracking();
        InitComponent();
    }

    public void InitComponent()
    {
        Runtime.Log.Debug("Social kit: starting");
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(OnInitComplete);
        Runtime.Log.Debug("Social kit: start asked");
    }

    public void OnInitComplete()
    {
        if (!social.IsInitialized)
        {
            Runtime.Log.Debug("Social kit: failed to initialise");
            return;
        }
        social.ActivateApp();
        Runtime.Log.Debug($"Social kit: logged in {social.IsLoggedIn}");
        Runtime.Log.Debug($"Social kit: initialised {social.IsInitialized}");
    }

    public void OnConversionDataSuccess(string data) => attribution.Log("conversion data: " + data);
    public void OnConversionDataFail(string error) => attribution.Log("conversion data failed: " + error);
    public void OnAppOpenAttribution(string data) => attribution.Log("app open attribution: " + data);
    public void OnAppOpenAttributionFailure(string error) => attribution.Log("app open attribution failed: " + error);

    /// <summary>Schedules the daily notification as soon as the kit's notifications are ready, checking once a second.</summary>
    public void ScheduleRepeatLocalNotification() => StartCoroutine(ScheduleWhenReady());

    private IEnumerator<object?> ScheduleWhenReady()
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            yield return second;
            bool ready = kit.NotificationsInitialized;
            Runtime.Log.Debug("ScheduleRepeatLocalNotification isInit:" + ready);
            if (ready) break;
        }
        kit.ScheduleLocalNotification(new LocalNotification(NotificationTitle, NotificationBody, NotificationCategory), NotificationFirstDelay, NotificationRepeat);
    }
}
