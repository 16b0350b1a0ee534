/*
 * Starts the splash, setup banner and setup interstitial through one shared iterator, which looks
 * up a fixed position and asks its placement to load and show. closePlacement does the same lookup
 * for the close operations. The iterator finds its placement through the static Instance, so
 * getInstance must have run before the caller first steps it.
 */
using System.Collections;

namespace Throng.Sdk.Advertisement;

/// <summary>The start-up ad routines, their close operations and the permission query.</summary>
public partial class AdvertManager
{
    public const string PERMISSION_READ_PHONE_STATE = "android.permission.READ_PHONE_STATE";
    public const string PERMISSION_WRITE_EXTERNAL_STORAGE = "android.permission.WRITE_EXTERNAL_STORAGE";

    public IEnumerator LoadAndShowSplash(object? hostObject, AdvertListener? listener) =>
        loadAndShowRoutine(ADPOSITION_DEFSPLASH, "LoadAndShowSplash can not find placement", hostObject, listener);

    public IEnumerator LoadSetupBanner(object? hostObject, AdvertListener? listener) =>
        loadAndShowRoutine(ADPOSITION_DEFSETUPBANNER, "LoadBanner can not find placement", hostObject, listener);

    public IEnumerator LoadSetupInterstitial(object? hostObject, AdvertListener? listener) =>
        loadAndShowRoutine(ADPOSITION_DEFSETUPRETINTERSTITIAL, "LoadSetupInterstitial can not find placement", hostObject, listener);

    /// <summary>
    /// Keeps the list free of repeats, so several sources needing the same permission add it once.
    /// </summary>
    public void addNeededPermission(List<string> permissions, string permission)
    {
        if (!permissions.Contains(permission)) permissions.Add(permission);
    }

    /// <summary>
    /// The lookup happens at the first MoveNext, not at the call. The single null is yielded right
    /// after the request, so the routine ends without waiting for the ad.
    /// </summary>
    private static IEnumerator loadAndShowRoutine(string position, string notFound, object? hostObject, AdvertListener? listener)
    {
        var placement = Instance?.getPlacement(position);
        if (placement is null)
        {
            logError(notFound);
            yield break;
        }
        placement.internalLoad(hostObject, listener, true);
        yield return null;
    }

    private bool closePlacement(string position, string notFound)
    {
        var placement = getPlacement(position);
        if (placement is null)
        {
            logError(notFound);
            return false;
        }
        return placement.close();
    }
}
