using System.Globalization;

namespace Vestra.Game.Services;

/// <summary>
/// Replaces the reminder on the first frame with one of the localized texts (a random pair of
/// "notificationTitle_n" and "notificationText_n", n from 1 to 18).
/// </summary>
public sealed class NotificationsManager
{
    public const int TEXT_COUNT = 18;
    public const string TITLE_KEY = "notificationTitle_";
    public const string TEXT_KEY = "notificationText_";

    private readonly ILocalization _localization;
    private readonly Reminder _reminder;
    private readonly IRandomSource _random;
    private bool _started;

    /// <summary>A manager over the reminder and random source of the services; registers the channel.</summary>
    public NotificationsManager(ILocalization localization, PlatformServices services)
    {
        ArgumentNullException.ThrowIfNull(localization);
        ArgumentNullException.ThrowIfNull(services);
        _localization = localization;
        _reminder = new Reminder(services);
        _random = services.Random;
        _reminder.RegisterNotificationChannel();
    }

    /// <summary>The first frame: runs <see cref="SetUp"/> once.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        SetUp();
    }

    public void SetUp()
    {
        var n = _random.Range(1, TEXT_COUNT + 1).ToString(CultureInfo.InvariantCulture);
        _reminder.Reschedule(true, _localization.Translate(TITLE_KEY + n), _localization.Translate(TEXT_KEY + n));
    }
}
