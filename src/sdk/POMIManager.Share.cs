namespace Throng.Sdk;

/// <summary>Share and mail requests, handed to the publisher's Android layer.</summary>
public static partial class POMIManager
{
    public static void shareString(string? subject, string? body)
    {
        logInfo("shareString subject " + subject + " body " + body);
        bridge.CallStatic("shareString", null, subject, body);
    }

    /// <summary>The recipient stays out of the log.</summary>
    public static void mailString(string? address, string? subject, string? body)
    {
        logInfo("mailString subject " + subject + " body " + body);
        bridge.CallStatic("mailString", null, address, subject, body);
    }
}
