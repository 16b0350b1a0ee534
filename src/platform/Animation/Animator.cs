using Throng.Platform.Animation;

namespace Throng.Platform;

/// <summary>
/// Named parameters that game logic writes and visual components read. A trigger stands for the rest of
/// the frame it was set in; a visual component takes it with <see cref="ConsumeTrigger"/>, and one nobody
/// took is gone after the frame.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorParameters parameters;

    public void SetTrigger(string name) => parameters.SetTrigger(name, Time.frameCount);
    public void ResetTrigger(string name) => parameters.ResetTrigger(name);
    public bool IsTriggerSet(string name) => parameters.IsTriggerSet(name, Time.frameCount);
    public bool ConsumeTrigger(string name) => parameters.ConsumeTrigger(name, Time.frameCount);
    public void SetBool(string name, bool value) => parameters.SetBool(name, value);
    public bool GetBool(string name) => parameters.GetBool(name);
    public void SetInteger(string name, int value) => parameters.SetInteger(name, value);
    public int GetInteger(string name) => parameters.GetInteger(name);
    public void SetFloat(string name, float value) => parameters.SetFloat(name, value);
    public float GetFloat(string name) => parameters.GetFloat(name);
}
