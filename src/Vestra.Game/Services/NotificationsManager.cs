using System.Globalization;

namespace Vestra.Game.Services;

/// <summary>
/// Replaces the reminder on the first frame with one of the localized texts (a random pair of
/// "notificationTitle_n" and "notificationText_n", n from 1 to 18). Lives for the whole process:
/// <see cref="Create"/> keeps the first one.
/// </summary>
public sealed class NotificationsManager
{
    public const int TEXT_COUNT = 18;
    public const string TITLE_KEY = "notificationTitle_";
    public const string TEXT_KEY = "notificationText_";

    public static NotificationsManager? instance;

    private readonly ILocalization _localization;
    private bool _started;

    private NotificationsManager(ILocalization localization)
    {
        _localization = localization;
        Reminder.RegisterNotificationChannel();
    }

    /// <summary>Makes the process-wide manager (registering the channel) unless one is live, which is returned instead.</summary>
    public static NotificationsManager Create(ILocalization localization)
    {
        ArgumentNullException.ThrowIfNull(localization);
        return instance ??= new NotificationsManager(localization);
    }

    /// <summary>Forgets the live manager (the end of the process, or a test).</summary>
    public static void Release() => instance = null;

    /// <summary>The first frame: runs <see cref="SetUp"/> once.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        SetUp();
    }

    public void SetUp()
    {
        var n = Rand.Range(1, TEXT_COUNT + 1).ToString(CultureInfo.InvariantCulture);
        Reminder.Reschedule(true, _localization.Translate(TITLE_KEY + n), _localization.Translate(TEXT_KEY + n));
    }
}
