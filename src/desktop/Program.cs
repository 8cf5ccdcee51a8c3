namespace Silverback.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Silverback");
        return 0;
    }
}
