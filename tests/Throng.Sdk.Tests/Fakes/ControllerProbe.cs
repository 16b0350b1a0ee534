using System.Reflection;
using Throng.Sdk.Advertisement;

namespace Throng.Sdk.Tests.Fakes;

/// <summary>Reads a controller's load state, which the controllers keep to themselves and their subclasses.</summary>
public static class ControllerProbe
{
    private static readonly FieldInfo StateField =
        typeof(AdvertBaseController).GetField("m_state", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static int State(AdvertBaseController controller) => (int)StateField.GetValue(controller)!;
}
