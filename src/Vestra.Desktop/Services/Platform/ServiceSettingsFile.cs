using System.Text;
using Vestra.Game.Platform;
using Vestra.Game.Services;

namespace Vestra.Desktop.Services.Platform;

/// <summary>
/// Reads the platform services' settings from <c>&lt;data dir&gt;/services.json</c> (advert
/// identifiers and the advert break, the analytics switch and keys). A missing file gives the
/// defaults; a broken one is logged and gives the defaults. The analytics API key may instead come
/// from the environment variable <see cref="ApiKeyVariable"/>, which wins over the file.
/// </summary>
public static class ServiceSettingsFile
{
    public const string FileName = "services.json";
    public const string ApiKeyVariable = "VESTRA_ANALYTICS_API_KEY";

    /// <summary>The largest settings file read; real ones are a few hundred bytes.</summary>
    public const long MaxFileBytes = 4 << 20;

    /// <summary>The file's text, as <see cref="File.ReadAllText(string)"/> decodes it (byte-order marks honoured, UTF-8 otherwise).</summary>
    private static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public static ServiceSettings Load(string dataDir, Log log, Func<string, string?>? getEnv = null)
    {
        var path = Path.Combine(dataDir, FileName);
        var settings = new ServiceSettings();
        // Not a regular file, too large or unreadable: DataFileException, which the host reports.
        var bytes = DataFile.Read(path, MaxFileBytes, "service settings");
        try
        {
            if (bytes is not null) settings = ServiceSettings.Parse(DecodeText(bytes));
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            log.Error($"The service settings in {path} cannot be used ({e.Message}); the defaults apply.");
        }

        var key = (getEnv ?? Environment.GetEnvironmentVariable)(ApiKeyVariable);
        if (!string.IsNullOrWhiteSpace(key)) settings.analytics.apiKey = key.Trim();
        return settings;
    }

    /// <summary>The analytics client the settings ask for: the event file, or nothing when analytics is off.</summary>
    public static IAnalyticsClient CreateAnalyticsClient(string dataDir, AnalyticsSettings settings, Log log) =>
        settings.enabled
            ? new JsonLinesAnalyticsClient(dataDir, log, settings.maxFileKilobytes * 1024L, settings.maxFiles)
            : new NullAnalyticsClient();
}
