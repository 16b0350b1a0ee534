namespace Throng.ConfigServer;

/// <summary>
/// <c>dotnet run --project src/configserver</c> serves devices and the publisher;
/// <c>… -- check FILE…</c> checks documents offline.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [CheckCommand.Name, .. var files])
            return CheckCommand.Run(files, Console.Out);
        try
        {
            using var app = ConfigServerApp.Create(args);
            app.Run();
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or FormatException or DocumentStoreException or ArgumentException)
        {
            Console.Error.WriteLine("The configuration server could not start: " + e.Message);
            return 2;
        }
    }
}
