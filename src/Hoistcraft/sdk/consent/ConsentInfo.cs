/*
 * Carries the consent answer as one mutable object: the toggles flip its fields in place on the
 * instance GdprConsentInfo holds, and subscribers receive that instance.
 */
namespace Quillmoth;

/// <summary>Whether the data-protection consent rules apply to the player.</summary>
public enum ConsentState
{
    /// <summary>
    /// The numbers are written to stored settings and matched against the ad network's answer, so
    /// renumbering would misread both.
    /// </summary>
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}

/// <summary>A snapshot of the player's consent.</summary>
public sealed class ConsentInfo
{
    public ConsentState ConsentState;
    public bool ConsentVerified;
    /// <summary>
    /// Both consents start as given, so new ConsentInfo(state) is unverified yet reads true for
    /// both.
    /// </summary>
    public bool AnalyticsConsentGiven = true;
    public bool AdvertiseConsentGiven = true;

    public ConsentInfo() { }

    public ConsentInfo(ConsentState state) { ConsentState = state; }

    public ConsentInfo(ConsentState state, bool verified, bool analyticsConsentGiven, bool advertiseConsentGiven)
    {
        ConsentState = state;
        ConsentVerified = verified;
        AnalyticsConsentGiven = analyticsConsentGiven;
        AdvertiseConsentGiven = advertiseConsentGiven;
    }

    public override string ToString() => $"{ConsentState} verified={ConsentVerified} analytics={AnalyticsConsentGiven} ads={AdvertiseConsentGiven}";
}
