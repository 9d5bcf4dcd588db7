namespace Vestra.Game.Progress;

/// <summary>
/// When the player is asked to rate the game. "rate" in the preferences counts the day turns down to
/// the next request (200 at first); stars end the requests for good, "later" puts the next one 1001
/// turns off.
/// </summary>
public sealed class RatingCountdown(IPreferences preferences)
{
    public const string RateKey = "rate";
    public const int Rated = 100000;
    public const int Later = 1000;
    public const int FirstCountdown = 200;

    /// <summary>Counts one day turn down; true (and the count set to 2) once it has run below 0.</summary>
    public bool ReadyToShow()
    {
        var rate = preferences.GetInt(RateKey, FirstCountdown);
        if (rate >= 0)
        {
            preferences.SetInt(RateKey, rate - 1);
            return false;
        }
        preferences.SetInt(RateKey, 2);
        return true;
    }

    /// <summary>Whether the settings offer the rating: until the player has given stars ("rate" below 100000).</summary>
    public bool CanStillRate() => preferences.GetInt(RateKey, Rated) < Rated;

    /// <summary>The player gave stars: no more requests.</summary>
    public void MarkRated() => preferences.SetInt(RateKey, Rated);

    /// <summary>The player asked to be asked later.</summary>
    public void AskLater() => preferences.SetInt(RateKey, Later);
}
