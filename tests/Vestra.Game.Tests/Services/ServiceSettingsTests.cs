/*
 * Checks the defaults of ServiceSettings and how Parse lays a JSON document over them. Missing
 * members keep their defaults, and values that are too small are raised to a minimum. Malformed
 * JSON and values of the wrong type both end in a FormatException.
 */
using Vestra.Game.Services;

namespace Vestra.Game.Tests.Services;

public sealed class ServiceSettingsTests
{
    [Fact]
    public void Defaults_give_every_game_tag_a_placement_and_a_five_second_break()
    {
        var settings = new ServiceSettings();
        // Compares sequences, so the placements must also follow the order of GameTags.
        Assert.Equal(AdsSettings.GameTags, settings.ads.placements.Select(p => p.tag));
        Assert.Equal(12, AdsSettings.GameTags.Distinct().Count());
        Assert.Equal(5f, settings.ads.breakSeconds);
        Assert.True(settings.ads.testMode);
        Assert.Matches("^[0-9]{7}$", settings.ads.secondaryGameIdAndroid);
        Assert.True(settings.analytics.enabled);
    }

    /// <summary>
    /// The last member ends with a comma, so Parse must accept trailing commas as well as comments.
    /// The zeros for breakSeconds and maxFiles both come back as 1.
    /// </summary>
    [Fact]
    public void A_partial_document_keeps_the_other_defaults_and_out_of_range_values_are_clamped()
    {
        // "fillRate" and "loadDelaySeconds" are members of older files: read and ignored.
        var settings = ServiceSettings.Parse("""
            {
              // comments are allowed
              "ads": { "onlySecondary": true, "fillRate": 3, "loadDelaySeconds": 9, "breakSeconds": 0, "secondaryGameIdAndroid": "7654321" },
              "analytics": { "enabled": false, "maxFiles": 0 },
            }
            """);
        Assert.True(settings.ads.onlySecondary);
        Assert.Equal(1f, settings.ads.breakSeconds);
        Assert.Equal("7654321", settings.ads.secondaryGameIdAndroid);
        Assert.Equal(12, settings.ads.placements.Count);
        Assert.False(settings.analytics.enabled);
        Assert.Equal(1, settings.analytics.maxFiles);
    }

    /// <summary>
    /// The second row is well-formed JSON with text where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"ads\": {\"breakSeconds\": \"lots\"}}")]
    public void A_broken_document_is_reported(string json) =>
        Assert.Throws<FormatException>(() => ServiceSettings.Parse(json));

    [Fact]
    public void Null_members_fall_back_to_defaults()
    {
        // The null entry is dropped, and the given list replaces the twelve default placements
        // instead of being merged with them.
        var settings = ServiceSettings.Parse("""{"ads": {"placements": [null, {"tag": "REWARD_BONUS"}], "testDeviceIds": null}, "analytics": null}""");
        Assert.Equal("REWARD_BONUS", Assert.Single(settings.ads.placements).tag);
        Assert.Empty(settings.ads.testDeviceIds);
        Assert.True(settings.analytics.enabled);
    }
}
