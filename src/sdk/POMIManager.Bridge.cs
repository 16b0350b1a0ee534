using Throng.Platform;

namespace Throng.Sdk;

public static partial class POMIManager
{
    /// <summary>The publisher's Android-side class that takes analytics events, shares, mails and the configuration.</summary>
    public const string BRIDGE_CLASS_NAME = "com.tovanta.rumbel.OrvaneInterfManager";

    private static JavaClass? m_bridge;

    /// <summary>This facade's handle of the bridge class, made on first use and kept for the process.</summary>
    internal static JavaClass bridge => m_bridge ??= new JavaClass(BRIDGE_CLASS_NAME);
}
