namespace Slingway.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Slingway");
        return 0;
    }
}
