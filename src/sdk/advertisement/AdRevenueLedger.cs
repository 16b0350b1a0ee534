using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>What the impressions of one network in one placement earned since the process started, in one currency.</summary>
public sealed record RevenueSnapshot(string Network, string Placement, string Currency, int Impressions, long ValueMicros)
{
    public string UnitsText => new AdValue(ValueMicros, Currency, AdValuePrecision.Unknown).UnitsText;
}

/// <summary>The sums of the paid events of this process, per network, placement and currency, in the order first earned.</summary>
internal sealed class AdRevenueLedger
{
    private readonly List<RevenueSnapshot> _rows = [];

    public void add(string network, string placement, AdValue value)
    {
        var at = _rows.FindIndex(r => r.Network == network && r.Placement == placement && r.Currency == value.CurrencyCode);
        if (at < 0)
            _rows.Add(new RevenueSnapshot(network, placement, value.CurrencyCode, 1, value.ValueMicros));
        else
            _rows[at] = _rows[at] with { Impressions = _rows[at].Impressions + 1, ValueMicros = _rows[at].ValueMicros + value.ValueMicros };
    }

    public IReadOnlyList<RevenueSnapshot> rows => _rows.ToList();
}
