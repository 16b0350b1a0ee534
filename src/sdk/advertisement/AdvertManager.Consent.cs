namespace Throng.Sdk.Advertisement;

/// <summary>A changed consent answer: the marks of AdMob and TopOn requests follow it by themselves, Unity keeps it as metadata.</summary>
public partial class AdvertManager
{
    internal void consentChanged()
    {
        logInfo("consent changed to " + POMIConsent.textOf(POMIConsent.state));
        if (m_vendorList.ContainsKey(ADSOURCE_UNITY)) AdRequestPrivacy.applyToUnity(always: true);
    }
}
