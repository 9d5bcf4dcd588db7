using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vestra.Game.Services;

/// <summary>
/// The settings of the platform services: advert identifiers and the desktop advert break, the
/// analytics switch and keys, the outside links. The desktop reads them from <c>services.json</c> in the data
/// directory; every member is optional and falls back to the defaults here.
/// </summary>
public sealed class ServiceSettings
{
    public AdsSettings ads = new();
    public AnalyticsSettings analytics = new();
    public LinkSettings links = new();

    /// <summary>Reads a settings document; throws <see cref="FormatException"/> naming the problem.</summary>
    public static ServiceSettings Parse(string json)
    {
        ServiceSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize(json, ServiceSettingsJsonContext.Default.ServiceSettings);
        }
        catch (JsonException e)
        {
            throw new FormatException("the service settings are not valid JSON: " + e.Message, e);
        }
        settings ??= new ServiceSettings();
        settings.ads ??= new AdsSettings();
        settings.analytics ??= new AnalyticsSettings();
        settings.links ??= new LinkSettings();
        settings.ads.Normalize();
        settings.analytics.Normalize();
        settings.links.Normalize();
        return settings;
    }
}

/// <summary>One placement of the primary advert service.</summary>
public sealed class PlacementSettings
{
    public string tag = RewardedPlacement.DEFAULT_TAG;
    public string adUnitIdAndroid = "";
    public string adUnitIdIOS = "";
}

public sealed class AdsSettings
{
    /// <summary>The placement tags the game requests; each needs a placement or its requests do nothing.</summary>
    public static readonly IReadOnlyList<string> GameTags =
    [
        "REWARD_BONUS", "REWARD_ADD_INGOT", "REWARD_MISSION_INSIDE_1", "REWARD_MISSION_INSIDE_2",
        "REWARD_MISSION_ORDER_INVEST_1", "REWARD_MISSION_ORDER_INVEST_2", "REWARD_ORDER_CLOSE_1",
        "REWARD_ORDER_CLOSE_2", "REWARD_OPTION_1", "REWARD_OPTION_2", "REWARD_REMOVE_NEWS", "MONEY_BLOCKER_BONUS",
    ];

    /// <summary>When set, the primary service is never asked to show.</summary>
    public bool onlySecondary;

    /// <summary>Devices served test adverts by the primary service.</summary>
    public List<string> testDeviceIds = new();

    /// <summary>The primary placements; by default one per game tag with the desktop layer's identifiers.</summary>
    public List<PlacementSettings> placements = GameTags
        .Select(t => new PlacementSettings { tag = t, adUnitIdAndroid = "desktop/" + t, adUnitIdIOS = "desktop/" + t })
        .ToList();

    public string secondaryGameIdAndroid = "5000001";
    public string secondaryGameIdIOS = "5000002";
    public string secondaryPlacementIdAndroid = "Rewarded_Android";
    public string secondaryPlacementIdIOS = "Rewarded_iOS";
    public bool testMode = true;

    /// <summary>Desktop advert break: how long the card stays before the reward is earned.</summary>
    public float breakSeconds = 5f;

    internal void Normalize()
    {
        testDeviceIds ??= new List<string>();
        placements ??= new List<PlacementSettings>();
        placements.RemoveAll(p => p is null);
        foreach (var p in placements)
        {
            p.tag ??= RewardedPlacement.DEFAULT_TAG;
            p.adUnitIdAndroid ??= "";
            p.adUnitIdIOS ??= "";
        }
        secondaryGameIdAndroid ??= "";
        secondaryGameIdIOS ??= "";
        secondaryPlacementIdAndroid ??= "";
        secondaryPlacementIdIOS ??= "";
        breakSeconds = float.IsFinite(breakSeconds) ? Math.Clamp(breakSeconds, 1f, 120f) : 5f;
    }
}

/// <summary>
/// The analytics client's settings. The API key is a secret: it is handed to the client only and
/// never logged or written out.
/// </summary>
public sealed class AnalyticsSettings
{
    /// <summary>Off: nothing is sent or written.</summary>
    public bool enabled = true;

    public string endpoint = "";
    public string apiKey = "";

    /// <summary>Desktop event file: the size at which it is rotated, and how many rotated files are kept.</summary>
    public int maxFileKilobytes = 512;
    public int maxFiles = 3;

    internal void Normalize()
    {
        endpoint ??= "";
        apiKey ??= "";
        maxFileKilobytes = Math.Clamp(maxFileKilobytes, 16, 64 * 1024);
        maxFiles = Math.Clamp(maxFiles, 1, 20);
    }
}

/// <summary>
/// The outside addresses the game opens (rating pages, the game's channel, the icon credits). Only
/// these can be opened: the link opener is built from <see cref="All"/>. None is set by default: a
/// link whose address is not set (or is not an http(s) address) has no button.
/// </summary>
public sealed class LinkSettings
{
    public string googleStoreRateLink = "";
    public string iosStoreRateLink = "";
    public string telegramChannel = "";
    public string iconCredits = "";

    /// <summary>Every configured address that is not empty.</summary>
    public IEnumerable<string> All() =>
        new[] { googleStoreRateLink, iosStoreRateLink, telegramChannel, iconCredits }.Where(a => a.Length > 0);

    /// <summary>An absolute http or https address: the only kind the game hands to the system's browser.</summary>
    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    internal void Normalize()
    {
        googleStoreRateLink = googleStoreRateLink?.Trim() ?? "";
        iosStoreRateLink = iosStoreRateLink?.Trim() ?? "";
        telegramChannel = telegramChannel?.Trim() ?? "";
        iconCredits = iconCredits?.Trim() ?? "";
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(ServiceSettings))]
internal sealed partial class ServiceSettingsJsonContext : JsonSerializerContext;
