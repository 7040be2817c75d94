namespace Peekhaven.ArtForge;

public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        Console.WriteLine("ArtForge: nothing to generate yet");
        return 0;
    }
}
