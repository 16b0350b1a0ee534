namespace Throng.Desktop;

/// <summary>
/// Start-up cannot go on for a reason the user can fix. The message is one sentence that says what
/// is wrong and what to do; the executable prints it alone and exits with <see cref="ExitCode"/>.
/// </summary>
public sealed class StartupRefusal(string message) : Exception(message)
{
    public const int ExitCode = 2;
}
