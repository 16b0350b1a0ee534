using Throng.Sdk.Advertisement;

namespace Throng.Sdk;

/// <summary>Every static the SDK keeps across a process, in one place so that a test starts from a fresh process.</summary>
internal static class SdkState
{
    /// <summary>Back to the state of a fresh process; for tests.</summary>
    internal static void Reset()
    {
        POMIManager.ResetConfig();
        POMIManager.ResetAds();
        POMIManager.ResetStartup();
        POMILocalization.ResetTable();
        ConfigDocuments.Reset();
        Adcontrol.ResetInstance();
        PomiAbout.ResetSettings();
        AdvertManager.m_Instance = null;
        AdvertManager.ConfigServerUrl = null;
    }
}
