namespace Peekhaven;

public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        Console.WriteLine("Peekhaven");
        return 0;
    }
}
