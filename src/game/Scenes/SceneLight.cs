using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// The one daylight every scene is lit by: a warm sun high behind the camera's left shoulder and a
/// soft sky fill, balanced so that a ground face turned to the sun shows its own colour instead of
/// burning out to white, while the faces turned to the camera stay a step darker.
/// </summary>
public static class SceneLight
{
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    public static readonly Color Sun = new(1f, 0.96f, 0.88f);
    public static readonly Color Fill = new(0.42f, 0.44f, 0.5f);
    public const float SunIntensity = 0.62f;

    public static DirectionalLight Add(World world)
    {
        var light = world.CreateObject("Directional Light").AddComponent<DirectionalLight>();
        light.direction = SunDirection;
        light.color = Sun;
        light.ambient = Fill;
        light.intensity = SunIntensity;
        return light;
    }
}
