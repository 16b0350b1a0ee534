using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Hosting;

namespace Throng.ConfigServer;

/// <summary>
/// <c>dotnet run --project src/configserver</c> serves devices and the publisher;
/// <c>… -- check FILE…</c> checks documents offline.
/// </summary>
public static class Program
{
    /// <summary>0 after a clean stop; 2, with one line on the error output, when a setting keeps the server from starting.</summary>
    public static int Main(string[] args)
    {
        if (args is [CheckCommand.Name, .. var files])
            return CheckCommand.Run(files, Console.Out);
        WebApplication? app = null;
        try
        {
            app = ConfigServerApp.Create(args);
            app.Start();
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or FormatException or IOException or InvalidDataException or DocumentStoreException or ArgumentException)
        {
            (app as IDisposable)?.Dispose();
            Console.Error.WriteLine("The configuration server could not start: " + e.Message);
            return 2;
        }
        using (app)
            app.WaitForShutdown();
        return 0;
    }
}
