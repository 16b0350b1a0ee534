namespace Throng.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Throng: the desktop host is not wired yet.");
        return 0;
    }
}
