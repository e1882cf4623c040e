using System.Globalization;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Game;

/// <summary>
/// The desktop's attribution, social and services kits: nothing leaves the machine; every call becomes a line of
/// <c>kits.log</c> in the profile folder ("2025-03-14 09:30:00Z attribution: event af_inters_displayed").
/// Rules:
/// - Attribution has no install data on a desktop: once tracking starts it reports that conversion data failed.
///   The developer key is never written out, only whether one is set.
/// - The social kit initialises at once; nobody is logged in.
/// - Notifications are ready at once; a schedule is logged, and nothing fires on the desktop.
/// - The rating request is logged and the player is thanked on screen (<paramref name="thankPlayer"/>).
/// </summary>
public sealed class DesktopKits(LineFile file, IClock clock, Action<string>? thankPlayer) : IAttributionKit, ISocialKit, IServicesKit, IDisposable
{
    public const string Thanks = "Thanks for rating Quillmarch!";

    private IConversionDataListener? _listener;

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => false;
    public bool NotificationsInitialized => true;

    public void Start(string developerKey, string applicationId, IConversionDataListener listener)
    {
        _listener = listener;
        Write($"attribution: start ({(developerKey.Length > 0 ? $"developer key of {developerKey.Length} characters" : "no developer key")}, application id '{applicationId}')");
    }

    public void StartTracking()
    {
        Write("attribution: tracking started");
        _listener?.OnConversionDataFail("no install attribution on the desktop");
    }

    public void SendEvent(string name) => Write("attribution: event ", name);
    public void Log(string message) => Write("attribution: ", message);

    public void Init(Action onComplete)
    {
        IsInitialized = true;
        Write("social: initialised");
        onComplete();
    }

    public void ActivateApp() => Write("social: app activated");

    public void ScheduleLocalNotification(LocalNotification notification, TimeSpan firstDelay, TimeSpan repeatEvery) =>
        Write(string.Create(CultureInfo.InvariantCulture,
            $"notifications: '{notification.Title}' / '{notification.Body}' ({notification.Category}) in {firstDelay}, then every {repeatEvery}"));

    public void RequestReview()
    {
        Write("store: review requested");
        thankPlayer?.Invoke(Thanks);
    }

    /// <summary>The line is composed only when the file takes it: without a folder, an advert's events compose nothing.</summary>
    private void Write(string line, string more = "")
    {
        if (file.Path is null) return;
        file.WriteLine(clock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss'Z '", CultureInfo.InvariantCulture) + line + more);
    }

    public void Dispose() => file.Dispose();
}
