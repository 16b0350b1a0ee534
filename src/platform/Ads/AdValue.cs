using System.Globalization;

namespace Throng.Platform;

/// <summary>How sure a network is of the value it reports for an impression.</summary>
public enum AdValuePrecision
{
    Unknown,
    Estimated,
    PublisherProvided,
    Precise,
}

/// <summary>What one impression earned, as its network reports it: millionths of the currency unit, the currency and the precision.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode, AdValuePrecision Precision)
{
    public const long MicrosPerUnit = 1_000_000;

    /// <summary>The value in currency units as plain decimal text, "0.0125" for 12 500 micros.</summary>
    public string UnitsText => (ValueMicros / (decimal)MicrosPerUnit).ToString("0.######", CultureInfo.InvariantCulture);
}

/// <summary>The paid event of an ad object: one per impression.</summary>
public sealed class AdValueEventArgs(AdValue value) : EventArgs
{
    public AdValue AdValue { get; } = value;
}
