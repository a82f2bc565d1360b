namespace OrbitRally.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Orbit Rally: the window host is being built.");
        return 0;
    }
}
