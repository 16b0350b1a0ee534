namespace Throng.Sdk.Advertisement;

/// <summary>What an inspector may read of the manager: the placement sets and the vendor registry.</summary>
public partial class AdvertManager
{
    internal IReadOnlyList<PlacementSnapshot> placementSnapshots(DateTime now, bool superseded) =>
        (superseded ? m_bkplacementList : m_placementList)?.Values.Select(p => p.snapshot(now)).ToList() ?? [];

    internal IReadOnlyList<VendorSnapshot> vendorSnapshots() =>
        m_vendorList.Select(v => new VendorSnapshot(v.Key, maskAppKey(v.Value))).ToList();
}
