/*
 * Turns each listener callback into one text line and one managed thread id, appended together by
 * Add, so until Clear is called the same index in Events and Threads describes the same callback.
 */
using Throng.Sdk.Advertisement;

namespace Throng.Sdk.Tests.Fakes;

/// <summary>Remembers what controllers told their listener, as "event" or "event:text" lines, and on which thread.</summary>
public sealed class ControllerEventLog : AdvertControllerListener
{
    private readonly List<string> _events = [];

    public List<int> Threads { get; } = [];

    /// <summary>
    /// A live view of the list, not a copy: callbacks that arrive later show up in a reference
    /// taken earlier.
    /// </summary>
    public IReadOnlyList<string> Events => _events;

    public void onAdLoaded(AdvertBaseController controller) => Add("loaded");
    public void onAdShowed(AdvertBaseController controller) => Add("showed");
    public void onAdClicked(AdvertBaseController controller) => Add("clicked");
    /// <summary>
    /// A null message adds nothing to the text, so the line is then just "rewarded:".
    /// </summary>
    public void onAdRewarded(AdvertBaseController controller, string? message) => Add("rewarded:" + message);
    public void onAdError(AdvertBaseController controller, string? error) => Add("error:" + error);
    public void onAdFinish(AdvertBaseController controller) => Add("finish");

    public void Clear() => _events.Clear();

    private void Add(string line)
    {
        _events.Add(line);
        Threads.Add(Environment.CurrentManagedThreadId);
    }
}
