using System.Globalization;

namespace Vestra.Game.Services;

/// <summary>
/// The daily reminder: one repeating local notification at 19:00 inviting the player back for the
/// bonus. Its identifier is kept in the preferences under <see cref="PREF_NAME"/>, so at most one
/// is scheduled across starts.
/// </summary>
public sealed class Reminder(PlatformServices services)
{
    public const string PREF_NAME = "ReminderNotificationID";
    public const string NOTIFICATION_CHANNEL = "default";
    public const int FIRE_HOUR = 19;
    public const string SMALL_ICON = "small_icon";
    public const string LARGE_ICON = "large_icon";

    public static readonly NotificationChannel Channel =
        new(NOTIFICATION_CHANNEL, "Default", 3, "The channel for general notifications");

    public void RegisterNotificationChannel() => services.Notifications.RegisterChannel(Channel);

    /// <summary>The next 19:00:00 local time: today's unless that moment has passed, else tomorrow's.</summary>
    public static DateTime NextFireTime(DateTime now)
    {
        var today = now.Date.AddHours(FIRE_HOUR);
        return today >= now ? today : today.AddDays(1);
    }

    /// <summary>
    /// Keeps the reminder scheduled. <paramref name="force"/> cancels a stored one first; without it
    /// a stored reminder stays and is only cleared from the tray.
    /// </summary>
    public void Reschedule(bool force, string TITLE, string TEXT)
    {
        var prefs = services.Preferences;
        var notifications = services.Notifications;
        var fireTime = NextFireTime(services.Clock.Now);

        if (force && prefs.HasKey(PREF_NAME))
        {
            var id = prefs.GetInt(PREF_NAME);
            notifications.CancelNotification(id);
            prefs.DeleteKey(PREF_NAME);
            services.Log.Info(string.Format(CultureInfo.InvariantCulture, "Force cancelled reminder with id = {0}", id));
        }

        if (prefs.HasKey(PREF_NAME))
        {
            var id = prefs.GetInt(PREF_NAME);
            notifications.CancelDisplayedNotification(id);
            services.Log.Info(string.Format(CultureInfo.InvariantCulture, "Cancelled displayed reminder with id = {0}", id));
            return;
        }

        // No identifier stored (first start, or the preferences were lost): a reminder scheduled
        // before would fire beside the new one, so the channel, which holds only the reminder, is cleared.
        notifications.CancelChannelNotifications(NOTIFICATION_CHANNEL);
        var notification = new LocalNotification(TITLE, TEXT, SMALL_ICON, LARGE_ICON, fireTime, TimeSpan.FromDays(1), AutoCancel: true);
        var newId = notifications.SendNotification(notification, NOTIFICATION_CHANNEL);
        prefs.SetInt(PREF_NAME, newId);
        services.Log.Info(string.Format(CultureInfo.InvariantCulture, "Scheduled new reminder with id = {0} on {1:yyyy-MM-dd HH:mm:ss}", newId, fireTime));
    }
}
