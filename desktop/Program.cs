namespace Holdout.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Holdout: the window arrives with the desktop host.");
        return 0;
    }
}
