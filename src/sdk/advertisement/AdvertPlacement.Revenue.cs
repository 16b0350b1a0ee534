using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>
/// What the placement's impressions earn: each paid event of a controller becomes one "ad_revenue"
/// event, named by network, placement and unit, and is added to the sums of this process.
/// </summary>
public partial class AdvertPlacement : AdvertRevenueListener
{
    public const string EVENT_AD_REVENUE = "ad_revenue";
    public const string REVENUE_TAG_NETWORK = "network";
    public const string REVENUE_TAG_PLACEMENT = "placement";
    public const string REVENUE_TAG_UNIT = "unit_id";
    public const string REVENUE_TAG_VALUE = "value";
    public const string REVENUE_TAG_CURRENCY = "currency";
    public const string REVENUE_TAG_PRECISION = "precision";

    /// <summary>The sums of every placement's paid events since the process started.</summary>
    public static IReadOnlyList<RevenueSnapshot> revenueSinceStart => SdkState.Current.Revenue.rows;

    public virtual void onAdPaid(AdvertBaseController controller, AdValue value)
    {
        POMIUtil.POMILogJoined(POMIUtil.LOG_TYPE_DEBUG, TAG, " placement ", m_position, " onAdPaid " + value.ValueMicros.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + value.CurrencyCode);
        SdkState.Current.Revenue.add(controller.Source, m_position, value);
        POMIReport.reportOrderedEvent(EVENT_AD_REVENUE,
            new(REVENUE_TAG_NETWORK, controller.Source),
            new(REVENUE_TAG_PLACEMENT, m_position),
            new(REVENUE_TAG_UNIT, controller.ID),
            new(REVENUE_TAG_VALUE, value.UnitsText),
            new(REVENUE_TAG_CURRENCY, value.CurrencyCode),
            new(REVENUE_TAG_PRECISION, value.Precision.ToString()));
    }
}
