namespace Vestra.Game.Services;

/// <summary>
/// The daily reminder. Minimal for now: the channel is registered; rescheduling the 19:00
/// reminder is added with the notifications work.
/// </summary>
public static class Reminder
{
    public const string CHANNEL_ID = "default";

    public static void RegisterNotificationChannel() =>
        GameServices.Current.Notifications.RegisterChannel(CHANNEL_ID, "Default", "Daily reminder");

    public static void Reschedule(bool force, string TITLE, string TEXT)
    {
        // Scheduling comes with the notifications work; nothing is scheduled yet.
    }
}
