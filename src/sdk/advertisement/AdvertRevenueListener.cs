using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>A controller listener that also hears what each impression earned; the placement is one.</summary>
public interface AdvertRevenueListener
{
    void onAdPaid(AdvertBaseController controller, AdValue value);
}
