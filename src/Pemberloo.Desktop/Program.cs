namespace Pemberloo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Pemberloo");
        return 0;
    }
}
