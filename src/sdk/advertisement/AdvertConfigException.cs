namespace Throng.Sdk.Advertisement;

/// <summary>
/// A malformed ad configuration document. Interpretation stops at the entry that caused it; what was
/// applied before that entry stays applied.
/// </summary>
public sealed class AdvertConfigException : Exception
{
    public AdvertConfigException(string message) : base(message) { }

    public AdvertConfigException(string message, Exception inner) : base(message, inner) { }
}
