namespace Quillmarch.Game;

/// <summary>The mobile services kit beyond adverts: local notifications and the platform's in-app rating request.</summary>
public interface IServicesKit
{
    bool NotificationsInitialized { get; }
    void ScheduleLocalNotification(LocalNotification notification, TimeSpan firstDelay, TimeSpan repeatEvery);
    void RequestReview();
}

public sealed record LocalNotification(string Title, string Body, string Category);
