namespace Kavo.Game;

/// <summary>When the player last saw each kind of advert (UTC); the minimum date means never.</summary>
public sealed class AdvertData
{
    public DateTime LastViewDateTimeRewarded = DateTime.MinValue;

    public DateTime LastViewDateTimeInterstitial = DateTime.MinValue;

    public override string ToString()
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: {1}, {2}: {3}", nameof(LastViewDateTimeRewarded), LastViewDateTimeRewarded, nameof(LastViewDateTimeInterstitial), LastViewDateTimeInterstitial);
}
