namespace Glyphmill.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Glyphmill: the desktop window arrives with the engine.");
        return 0;
    }
}
